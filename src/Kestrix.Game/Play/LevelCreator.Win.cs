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
        if (mode == LevelMode.Normal)
        {
            var services = PlayServices.Current;
            services.ReportEvent("time_play_to_complete", new Dictionary<string, object>
            {
                ["level"] = CurrentLevel + 1,
                ["time"] = timeToComplete,
            });
            services.ReportEvent("hint_count", new Dictionary<string, object>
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
        UIManager.instance?.winScreen.Activate();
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
        UIManager.instance?.winScreen.Activate();
    }

    /// <summary>The challenge's model at the level's place, growing its part of the chapter just won.</summary>
    private void ShowChallengePreview()
    {
        var challenge = LevelManager.currentChallengeData;
        if (challenge == null) return;
        // The preview model's scene objects belong to the 3D previews; until they exist the stage is logged.
        Kestrix.Engine.Storage.Log.Info($"challenge preview: {challenge.name} stage {challenge.CurrentChapter}");
    }
}
