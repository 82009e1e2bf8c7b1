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
        if (levelText.GameObject.ActiveSelf != on) levelText.GameObject.SetActive(on);
        if (timeText.GameObject.ActiveSelf != on) timeText.GameObject.SetActive(on);
    }

    /// <summary>A canvas with the title at the top left and the time at the top right.</summary>
    public static PlayHud Build()
    {
        var canvas = Canvas.Create("hud", sortingOrder: 10);
        var hud = canvas.GameObject.AddComponent<PlayHud>();
        hud.levelText = Label(canvas.Transform, "levelText", new Vector2(0, 1), new Vector2(60, -60), TextAnchor.UpperLeft);
        hud.timeText = Label(canvas.Transform, "timeText", new Vector2(1, 1), new Vector2(-60, -60), TextAnchor.UpperRight);
        return hud;
    }

    private static Foundation.Text Label(Transform parent, string name, Vector2 anchor, Vector2 offset, TextAnchor align)
    {
        var go = GameObject.CreateUi(name, parent);
        var rt = go.RectTransform!;
        rt.SetAnchor(anchor);
        rt.Pivot = anchor;
        rt.AnchoredPosition = offset;
        rt.SizeDelta = new Vector2(480, 90);
        var ui = go.AddComponent<UiText>();
        ui.FontSize = 64;
        ui.Alignment = align;
        ui.Color = new Kestrix.Engine.Color(0.95f, 0.96f, 0.98f, 1f);
        ui.WordWrap = false;
        return go.AddComponent<Foundation.Text>();
    }
}
