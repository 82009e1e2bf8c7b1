using System.Collections;
using Kestrix.Game.Ads;
using Kestrix.Engine;
using Kestrix.Engine.Timing;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Platform;

namespace Kestrix.Game.Services;

/// <summary>
/// Holds the few facts that outlive a level run: the hint stock, the once-per-process gift offer and the
/// in-app review request. Lives for the whole process.
/// </summary>
public sealed class ApplicationManager : Singleton<ApplicationManager>
{
    public IReviewApi? reviewManager;
    public ReviewInfo? playReviewInfo;
    private int hintQty;

    /// <summary>The free-hints gift has been offered in this process; never cleared.</summary>
    public static bool showGift;

    /// <summary>The hint stock. Every assignment stores it and raises <see cref="Events.HintQtyChanged"/>, even an unchanged value.</summary>
    public int HintQty
    {
        get => hintQty;
        set
        {
            hintQty = value;
            StoredKeys.HintQty.Value = value;
            Events.OnHintQtyChanged();
        }
    }

    static ApplicationManager() => StaticReset.Register(static () => showGift = false);

    protected override void Awake()
    {
        base.Awake();
        if (IsDuplicate) return;
        DontDestroyOnLoad();
        hintQty = StoredKeys.HintQty.Value;
        CreateReviewManager();
    }

    public void CreateReviewManager() => reviewManager = PlatformServices.Review;

    /// <summary>Asks the review service for permission, then opens its dialog; app-open ads stay away meanwhile.</summary>
    public IEnumerator RequestReviewInfo()
    {
        var review = reviewManager;
        if (review == null) yield break;
        var request = review.RequestReviewFlow();
        yield return Wait.Until(() => request.IsDone);
        if (request.Error != ReviewErrorCode.NoError || request.Result == null) yield break;
        playReviewInfo = request.Result;
        // The dialog leaves and re-enters the app on a phone; that return must not bring an app-open ad.
        Advertisements.Instance.IsShowingAd = true;
        var launch = review.LaunchReviewFlow(playReviewInfo);
        yield return Wait.Until(() => launch.IsDone);
        playReviewInfo = null;
        Advertisements.Instance.IsShowingAd = false;
    }

    public void AndroidRequestReview() => StartRoutine(RequestReviewInfo());
}
