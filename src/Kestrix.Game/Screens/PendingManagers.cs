using Kestrix.Engine.Storage;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Screens;

/// <summary>
/// The calls the screens make into managers that are still being put in place (hint stock, sound switches,
/// hints), gathered here so each moves to its manager in one step.
/// </summary>
internal static class PendingManagers
{
    public static int HintQty
    {
        get => StoredKeys.HintQty.Value;
        set
        {
            StoredKeys.HintQty.Value = value;
            Events.OnHintQtyChanged();
        }
    }

    public static bool isSoundOn
    {
        get => StoredKeys.SoundOn.IsSet;
        set => StoredKeys.SoundOn.Write(value);
    }

    public static bool isMusicOn
    {
        get => StoredKeys.MusicOn.IsSet;
        set => StoredKeys.MusicOn.Write(value);
    }

    public static bool isVibrateOn
    {
        get => StoredKeys.VibrateOn.IsSet;
        set => StoredKeys.VibrateOn.Write(value);
    }

    public static void Hint(LevelCreator creator) => Log.Info($"hint: asked for in {creator.levelTemplate?.name}");
}
