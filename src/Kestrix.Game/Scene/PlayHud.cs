using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.UI;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Scene;

/// <summary>
/// The level title and the remaining time over the board, so a run in the window shows what the player is
/// up against. The full in-level screen (hint and settings buttons) is built on top of the same texts.
/// </summary>
public sealed class PlayHud : Node
{
    public Foundation.Text levelText = null!;
    public Foundation.Text timeText = null!;
    private LevelTemplate? _shownFor;
    private GameObject _bar = null!;

    protected override void Update()
    {
        var creator = LevelCreator.instance;
        if (creator == null || creator.levelTemplate == null)
        {
            SetVisible(false);
            return;
        }
        SetVisible(true);
        if (!ReferenceEquals(_shownFor, creator.levelTemplate)) ShowStart(creator);
        if (creator.IsStartCountdown && creator.countTime != null)
        {
            string t = creator.countTime.Text;
            if (!ReferenceEquals(t, timeText.parameter)) timeText.SetText(t);
        }
    }

    private void ShowStart(LevelCreator creator)
    {
        _shownFor = creator.levelTemplate;
        switch (LevelManager.currentLevelMode)
        {
            case LevelMode.Special:
                levelText.SetText("特殊关卡");
                break;
            case LevelMode.Challenge when LevelManager.currentChallengeData is { } c:
                levelText.SetText($"STAGE {c.CurrentChapter + 1}/{c.TotalChapter}");
                break;
            default:
                levelText.SetText("LEVEL {0}");
                levelText.SetData(new[] { LevelCreator.CurrentLevel + 1 });
                break;
        }
        float time = LevelManager.currentLevelMode == LevelMode.Challenge ? LevelManager.challengeTime : creator.levelTemplate!.time;
        timeText.SetText(CountdownTimer.Format((int)time));
    }

    private void SetVisible(bool on)
    {
        if (_bar.ActiveSelf != on) _bar.SetActive(on);
    }

    /// <summary>A canvas with the title in a pill at the top left and the time in one at the top right.</summary>
    public static PlayHud Build()
    {
        var canvas = Canvas.Create("hud", sortingOrder: 10);
        var hud = canvas.GameObject.AddComponent<PlayHud>();
        var ui = new GameUi(canvas);
        var bar = ui.Row("TopBar", Theme.SpaceM, new Padding(Theme.SpaceL, 0)).Placed(AnchorPreset.StretchTop, new Vector2(0, 120), new Vector2(0, 50));
        hud._bar = bar.GameObject;
        var row = ui.In(bar);
        hud.levelText = Pill(row, "levelText", null);
        row.Kit.Node("Gap").Flexible(width: 1);
        hud.timeText = Pill(row, "timeText", Theme.Accent);
        return hud;
    }

    /// <summary>A dark pill as wide as its bold text needs.</summary>
    private static Foundation.Text Pill(GameUi row, string name, Color? textColor)
    {
        var pill = row.Panel(name + "Pill", Theme.Bar, 50).Sized(height: 110);
        var fit = pill.GameObject.AddComponent<HorizontalLayout>();
        fit.Padding = new Padding(Theme.SpaceL, 0);
        fit.ChildAlignment = TextAnchor.MiddleCenter;
        var text = row.In(pill).Label(name, "", Theme.Heading, textColor ?? Theme.OnColor, bold: true);
        text.GetComponent<UiText>()!.WordWrap = false;
        return text;
    }
}
