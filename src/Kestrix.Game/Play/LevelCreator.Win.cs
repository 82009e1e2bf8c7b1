using Kestrix.Game.Analytics;
using Kestrix.Game.Data;
using Kestrix.Game.Screens;

namespace Kestrix.Game.Play;

// The win check and the two win views.
public partial class LevelCreator
{
    public const float WinViewDelay = 1.5f;
    public const float WinCameraY = -17f;

    public void CheckWin()
    {
        for (int i = 0; i < shapes.Count; i++)
            if (!shapes[i].IsPlaced) return;
        if (isWin || isTimeUp) return;
        countTime?.StopCountdown();
        isWin = true;
        if (levelTemplate != null && !levelTemplate.IsUnlocked()) levelTemplate.Unlock();
        var mode = LevelManager.currentLevelMode;
        if (mode is LevelMode.Normal or LevelMode.Special)
        {
            Sequence(Delay(WinViewDelay), Complete(LevelWinView));
            if (countTime != null) timeToComplete += countTime.StartValue - countTime.CurrentValue;
        }
        else
        {
            LevelManager.challengeTime = (countTime?.CurrentValue ?? 0) + ExtraTime;
            Sequence(Delay(WinViewDelay), Complete(ChallengeWinView));
        }
        if (mode == LevelMode.Normal && Data.Import.MyLevels.playing is { } mine)
        {
            // The main sequence's figures stay the main sequence's.
            AnalyticsManager.Instance.ReportEvent("time_play_to_complete", new Dictionary<string, object>
            {
                ["level"] = Data.Import.MyLevels.AnalyticsName(mine.name),
                ["time"] = timeToComplete,
            });
        }
        else if (mode == LevelMode.Normal)
        {
            AnalyticsManager.Instance.ReportEvent("time_play_to_complete", new Dictionary<string, object>
            {
                ["level"] = CurrentLevel + 1,
                ["time"] = timeToComplete,
            });
            AnalyticsManager.Instance.ReportEvent("hint_count", new Dictionary<string, object>
            {
                ["level"] = CurrentLevel + 1,
                ["state"] = "level_complete",
                ["count"] = hintCount,
            });
        }
    }

    public void DeactiveBoards()
    {
        foreach (var b in boardBlocks)
            if (b) b.Deactivate();
    }

    private void BeginWinView()
    {
        confetti?.Activate();
        roster?.Deactivate();
        mainCamera?.SetPositionY(WinCameraY);
    }

    private void LevelWinView()
    {
        BeginWinView();
        UIManager.Instance?.winScreen.Activate();
        DeactiveBoards();
        if (level == null) return;
        float s = level.GetScaleX() * 0.9f;
        level.SetScale(s * 2.5);
        var grow = level.Scale(1, s);
        if (endCurve != null) grow.SetEase(endCurve);
        level.Sequence();
    }

    private void ChallengeWinView()
    {
        BeginWinView();
        DeactiveBoards();
        level?.Deactivate();
        ShowChallengePreview();
        UIManager.Instance?.winScreen.Activate();
    }

    /// <summary>Height of the win view's model as a share of the board's larger side.</summary>
    public const float ModelShare = 0.72f;

    /// <summary>The challenge's model grown in the win view, while it is on screen.</summary>
    public Screens.ChallengePreview? challengePreview;

    /// <summary>The challenge's model at the level's place, growing its part of the chapter just won.</summary>
    private void ShowChallengePreview()
    {
        var challenge = LevelManager.currentChallengeData;
        if (challenge == null) return;
        var model = Screens.ChallengePreview.Create(challenge, null);
        challengePreview = model;
        if (level != null)
        {
            model.SetPosition(level.Transform.Position);
            // A little smaller than the board it stands in for: turned three-quarters it is wider than tall,
            // and the win screen's title and plate sit above it.
            float board = MathF.Max(level.gridWidth, level.gridHeight) * level.GetScaleX();
            float h = MathF.Max(1f, challenge.challengePreviewTemplate.height);
            model.SetScale(ModelShare * board / h);
        }
        model.PlayCurrentStageAnim(challenge.CurrentChapter);
    }
}
