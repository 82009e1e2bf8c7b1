using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Engine.Storage;

namespace Kestrix.Game.Screens;

/// <summary>
/// Hands a picture dropped onto the window (or named by --import) to the import popup, once no reload or
/// loading screen is in the way, and after any popup already open. Of several files dropped at once the first is taken.
/// </summary>
public sealed class PictureDropWatcher : Component
{
    public UIManager ui = null!;

    protected override void Update()
    {
        var drops = FileDrops.ThisFrame;
        if (drops.Count > 0)
        {
            if (drops.Count > 1) Log.Info($"import: {drops.Count} files dropped; taking the first, {drops[0]}");
            PictureDrop.Offer(drops[0]);
            FileDrops.Consume();
        }
        if (!PictureDrop.HasPending || ui.blockAll.GameObject.ActiveSelf || ui.loading.GameObject.ActiveSelf) return;
        OpenWhenFree(PictureDrop.Take()!);
    }

    // Apart from Update: a closure there would be made on every frame, not only on a drop. Over an open popup
    // the picture waits its turn, like any other popup.
    private void OpenWhenFree(string path) => ui.ShowWhenFree(() => ui.popupImport.Open(path));
}
