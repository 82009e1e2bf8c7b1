using Kestrix.Game.Ads;
using Kestrix.Game.Analytics;
using Kestrix.Game.Data;
using Kestrix.Game.Services;

namespace Kestrix.Game.Play;

// Hints: one shape flown home, paid from the stock or by a rewarded video; the very first one is free.
public partial class LevelCreator
{
    public const string HintPlacement = "use_hint";

    /// <summary>
    /// The run takes a hint request now: shapes are in play, none is flying home already, and the level is
    /// neither solved nor out of time (a second press during a flight must not cost a video).
    /// </summary>
    public bool CanAskForHint =>
        level != null && shapeSelector != null && shapeSelector.Enabled && shapeSelector.Held == null && !IsHinting
        && !IsSolved && !isTimeUp;

    /// <summary>The win is counted, or every shape is on its cells and it is about to be: nothing may throw it away.</summary>
    public bool IsSolved => isWin || AllShapesPlaced;

    /// <summary>Every shape is on its cells: the board is solved, whether or not the win has been counted yet.</summary>
    public bool AllShapesPlaced
    {
        get
        {
            if (shapes.Count == 0) return false;
            for (int i = 0; i < shapes.Count; i++)
                if (!shapes[i].IsPlaced) return false;
            return true;
        }
    }

    public void Hint()
    {
        Shape? shape = null;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].IsPlaced) continue;
            shape = shapes[i];
            break;
        }
        if (shape == null) return;

        // The hint lesson's flag: the first hint of the installation is its lesson, and free.
        var tutorials = TutorialsManager.Instance;
        if (tutorials != null ? !tutorials.IsTutorialHintDone : !StoredKeys.TutHintDone.IsSet)
        {
            if (tutorials != null) tutorials.IsTutorialHintDone = true;
            else StoredKeys.TutHintDone.Mark();
            FlyHome(shape);
            return;
        }
        var app = ApplicationManager.Instance;
        int stock = app?.HintQty ?? 0;
        if (app != null && stock >= 1)
        {
            hintCount++;
            app.HintQty = stock - 1;
            FlyHome(shape);
            AnalyticsManager.Instance.ReportEvent("hint");
            return;
        }
        var ads = Advertisements.Instance;
        if (!ads.IsRewardedVideoReady())
        {
            // The button shows a video badge: a press that buys nothing says why.
            Screens.MessagesManager.Instance?.noAdsAvailable.ShowMessage();
            return;
        }
        AnalyticsManager.Instance.RewardedAdEvent(AnalyticsManager.VideoAdAction.Show, HintPlacement);
        ads.ShowRewardedAd(this, succeeded =>
        {
            // The run may have ended behind the ad (a reload destroys the shapes with the scene).
            if (!succeeded || !this || !shape) return;
            hintCount++;
            FlyHome(shape);
            AnalyticsManager.Instance.RewardedAdEvent(AnalyticsManager.VideoAdAction.RewardReceived, HintPlacement);
            AnalyticsManager.Instance.ReportEvent("hint");
        });
    }

    private void FlyHome(Shape shape)
    {
        IsHinting = true;
        shape.OnHint(OnHintFlown);
    }

    // One flag, not a counter: of two overlapping flights the first to land clears it.
    private void OnHintFlown()
    {
        IsHinting = false;
        CheckWin();
    }
}
