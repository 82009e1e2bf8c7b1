using System.Collections;
using Kestrix.Engine;
using Kestrix.Engine.Timing;
using Kestrix.Game.Play;

namespace Kestrix.Game.Screens;

/// <summary>
/// For screenshots: once the level's countdown runs, brings one screen up the way play would (the time runs
/// out, the extension is used up, the settings button is pressed).
/// </summary>
public sealed class ScreenPreview : Component
{
    public static readonly string[] Names = { "game", "time-up", "failed", "settings", "rate" };

    public string screen = "game";

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return Wait.Until(() => LevelCreator.instance is { IsStartCountdown: true });
        var creator = LevelCreator.instance!;
        var ui = UIManager.instance!;
        switch (screen)
        {
            case "time-up":
                creator.countTime!.CurrentValue = 0.01f;
                break;
            case "failed":
                creator.AddMoreTime();
                creator.countTime!.CurrentValue = 0.01f;
                break;
            case "settings":
                ui.gameScreen.OnButtonSettingClicked();
                break;
            case "rate":
                ui.popupRate.Activate();
                break;
        }
    }
}
