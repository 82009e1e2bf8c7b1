using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Timing;
using Kestrix.Engine.UI;
using Kestrix.Game.Foundation;
using Kestrix.Game.Platform;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>
/// Holds every screen and popup of the game scene; shows the no-connection notice while the device has no
/// network, runs the loading overlay before a mid-level interstitial, and performs the one way out of a level
/// run, <see cref="ReloadGame"/>. It keeps no stack: each handler hides and shows what it needs.
/// </summary>
public sealed class UIManager : Singleton<UIManager>
{
    public FeedbackPlayer loadGameFeedbacks = null!;
    public Node blockAll = null!;
    public Home homeScreen = null!;
    public Win winScreen = null!;
    public Game gameScreen = null!;
    public PopupSettings popupSettings = null!;
    public Node popupCheckInternet = null!;
    public PopupTimeUp popupTimeUp = null!;
    public PopupRate popupRate = null!;
    public PopupFailed popupFailed = null!;
    public Collection collectionScreen = null!;
    public PopupSpecialLevelUnlocked popupSpecialLevel = null!;
    public Challenges challenges = null!;
    public PopupChallengeFailed popupChallengeFailed = null!;
    public PopupChallengeUnlocked popupChallengeUnlocked = null!;
    public PopupGift popupGift = null!;
    public Node loading = null!;
    private Action? onCompleteLoading;

    public const float FirstCheckSeconds = 2f;
    public const float CheckEverySeconds = 5f;
    public const float LoadingSeconds = 1f;

    /// <summary>The screen that fades in over a fresh scene and out before a reload.</summary>
    public UiImage? fader;

    /// <summary>The repeating connectivity check, while this manager lives.</summary>
    public RepeatingTimer? internetTimer;

    protected override void Start()
    {
        internetTimer = Timers.Start(this, CheckInternet, FirstCheckSeconds, CheckEverySeconds);
        if (fader != null && SceneManager.LoadCount > 1) ReloadFeedback.FadeIn(fader);
    }

    private void CheckInternet()
    {
        if (PlatformServices.Reachability.Reachability == NetworkReachability.NotReachable) popupCheckInternet.Activate();
        else popupCheckInternet.Deactivate();
    }

    /// <summary>Leaves whatever runs and loads the game scene again; callers set the navigation state first.</summary>
    public void ReloadGame()
    {
        Events.OnReloadGame();
        blockAll.Activate();
        GC.Collect();
        loadGameFeedbacks.Play();
    }

    /// <summary>Shows the loading overlay for a second, then calls <paramref name="onComplete"/> (the last one asked for).</summary>
    public void ShowLoading(Action? onComplete)
    {
        onCompleteLoading = onComplete;
        var node = loading;
        node.Activate();
        node.StopTween("loading", false);
        node.Sequence(node.Delay(LoadingSeconds), node.Complete(() =>
        {
            node.Deactivate();
            onCompleteLoading?.Invoke();
            onCompleteLoading = null;
        }), node.Name("loading"));
    }

    /// <summary>The screens canvas with every screen and popup, hidden until something shows it.</summary>
    public static UIManager Build()
    {
        var canvas = Canvas.Create("UIManager", sortingOrder: 10);
        var root = canvas.Transform;
        var ui = canvas.GameObject.AddComponent<UIManager>();
        ui.homeScreen = Home.Build(root);
        ui.gameScreen = Game.Build(root);
        ui.winScreen = Win.Build(root);
        ui.collectionScreen = Collection.Build(root);
        ui.challenges = Challenges.Build(root);
        ui.popupTimeUp = PopupTimeUp.Build(root);
        ui.popupFailed = PopupFailed.Build(root);
        ui.popupChallengeFailed = PopupChallengeFailed.Build(root);
        ui.popupSpecialLevel = PopupSpecialLevelUnlocked.Build(root);
        ui.popupChallengeUnlocked = PopupChallengeUnlocked.Build(root);
        ui.popupGift = PopupGift.Build(root);
        ui.popupRate = PopupRate.Build(root);
        ui.popupSettings = PopupSettings.Build(root);
        MessagesManager.Build(root);
        ui.popupCheckInternet = BuildNotice(root);
        ui.loading = BuildLoading(root);
        ui.blockAll = BuildBlocker(root);
        ui.fader = BuildFader(root);
        ui.loadGameFeedbacks = canvas.GameObject.AddComponent<FeedbackPlayer>();
        ui.loadGameFeedbacks.Feedbacks.Add(new ReloadFeedback { Fader = ui.fader });
        canvas.GameObject.AddComponent<ScreenKeys>().ui = ui;
        return ui;
    }

    private static Node BuildNotice(Transform root)
    {
        var panel = ScreenParts.Panel(root, "popupCheckInternet", new Vector2(900, 120), Vector2.Zero, ScreenParts.Ink.WithAlpha(0.9f), 60);
        panel.RaycastTarget = false;
        panel.RectTransform!.SetAnchor(new Vector2(0.5f, 1));
        panel.RectTransform.AnchoredPosition = new Vector2(0, -260);
        ScreenParts.Label(panel.Transform, "Text", "No connection: check your network", 44, new Vector2(860, 100), Vector2.Zero, ScreenParts.Light);
        panel.GameObject.SetActive(false);
        return panel.GameObject.AddComponent<Node>();
    }

    private static Node BuildLoading(Transform root)
    {
        var go = ScreenParts.Fill(root, "loading", ScreenParts.Dim);
        ScreenParts.Label(go.Transform, "Text", "Loading…", 72, new Vector2(800, 120), Vector2.Zero, ScreenParts.Light);
        go.SetActive(false);
        return go.AddComponent<Node>();
    }

    private static Node BuildBlocker(Transform root)
    {
        var go = ScreenParts.Fill(root, "blockAll", new Kestrix.Engine.Color(0, 0, 0, 0));
        go.SetActive(false);
        return go.AddComponent<Node>();
    }

    private static UiImage BuildFader(Transform root)
    {
        var go = ScreenParts.Fill(root, "fader", new Kestrix.Engine.Color(0.07f, 0.08f, 0.12f, 0));
        var image = go.GetComponent<UiImage>()!;
        image.RaycastTarget = false;
        go.SetActive(false);
        return image;
    }
}
