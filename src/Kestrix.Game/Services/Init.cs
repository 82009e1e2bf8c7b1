using System.Collections;
using Kestrix.Game.Ads;
using Kestrix.Game.Analytics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Input;
using Kestrix.Engine.Timing;
using Kestrix.Game.RemoteConfig;

namespace Kestrix.Game.Services;

/// <summary>
/// Opens the app: when created it starts every app-wide service in a fixed order and switches multi-touch off.
/// The screen fader stays clear for the first moment, so the launch does not open on a dark frame.
/// </summary>
public sealed class Init : Component
{
    /// <summary>Game seconds the fader stays clear after the launch.</summary>
    public const float FaderDelay = 0.1f;

    public ScreenFader? fader;

    protected override void Awake()
    {
        if (fader != null)
        {
            fader.ActiveOpacity = 0;
            StartRoutine(Fade());
        }
        Application.BeginNetworkCheck();
        AnalyticsManager.Instance.Initialize();
        Advertisements.Instance.Initialize();
        RemoteConfigManager.Instance.Initialize();
        Data.MaterialsManager.Initialize();
        Finger.MultiTouchEnabled = false;
    }

    private IEnumerator Fade()
    {
        yield return Wait.Seconds(FaderDelay);
        if (fader != null) fader.ActiveOpacity = 1;
    }
}
