using Kestrix.Game.Data;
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
/// run, <see cref="ReloadGame"/>. Each handler hides and shows what it needs; the manager keeps the list of
/// the popups that are open, so that one place knows which is on top, and holds back a popup that asks to be
/// shown while another is open (<see cref="ShowWhenFree"/>) until the player has closed that one.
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
    public PopupImport popupImport = null!;
    public MyLevelsScreen myLevels = null!;
    public PopupDeleteLevel popupDeleteLevel = null!;
    public Node loading = null!;
    private Action? onCompleteLoading;

    public const float FirstCheckSeconds = 2f;
    public const float CheckEverySeconds = 5f;
    public const float LoadingSeconds = 1f;

    /// <summary>The repeating connectivity check, while this manager lives.</summary>
    public RepeatingTimer? internetTimer;

    private readonly List<PopupBase> _open = new();
    private readonly Queue<Action> _waiting = new();

    /// <summary>The open popups, in the order they were shown.</summary>
    public IReadOnlyList<PopupBase> OpenPopups => _open;

    /// <summary>The open popup drawn over the others (the later child of the screens canvas), or null.</summary>
    public PopupBase? TopPopup
    {
        get
        {
            PopupBase? top = null;
            foreach (var p in _open)
                if (top == null || p.Transform.SiblingIndex > top.Transform.SiblingIndex) top = p;
            return top;
        }
    }

    /// <summary>Popups waiting for the ones open to close.</summary>
    public int WaitingPopups => _waiting.Count;

    internal void OnPopupShown(PopupBase popup)
    {
        if (!_open.Contains(popup)) _open.Add(popup);
    }

    internal void OnPopupHidden(PopupBase popup) => _open.Remove(popup);

    /// <summary>
    /// Runs <paramref name="show"/> now when no popup is open, else once every open popup, and every popup asked
    /// for before it, has closed: two offers never stand on each other, and none is dismissed unseen.
    /// </summary>
    public void ShowWhenFree(Action show)
    {
        if (_open.Count == 0 && _waiting.Count == 0) show();
        else _waiting.Enqueue(show);
    }

    protected override void Update()
    {
        // One a frame, after the last one closed: the popup shown next is a change the player can see.
        if (_waiting.Count > 0 && _open.Count == 0 && !Shown(blockAll)) _waiting.Dequeue()();
    }

    protected override void Start()
    {
        internetTimer = Timers.Start(this, CheckInternet, FirstCheckSeconds, CheckEverySeconds);
    }

    /// <summary>A popup, the loading overlay or a reload covers the board: keys and shortcuts leave play alone.</summary>
    public bool IsPopupOpen => _open.Count > 0 || Shown(loading) || Shown(blockAll);

    private static bool Shown(Node node) => node.GameObject.ActiveInHierarchy;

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
        ui.myLevels = MyLevelsScreen.Build(root);
        ui.popupTimeUp = PopupTimeUp.Build(root);
        ui.popupFailed = PopupFailed.Build(root);
        ui.popupChallengeFailed = PopupChallengeFailed.Build(root);
        ui.popupSpecialLevel = PopupSpecialLevelUnlocked.Build(root);
        ui.popupChallengeUnlocked = PopupChallengeUnlocked.Build(root);
        ui.popupGift = PopupGift.Build(root);
        ui.popupRate = PopupRate.Build(root);
        ui.popupSettings = PopupSettings.Build(root);
        ui.popupDeleteLevel = PopupDeleteLevel.Build(root);
        ui.popupImport = PopupImport.Build(root);
        ui.popupImport.Kept += () =>
        {
            if (ui.myLevels.GameObject.ActiveInHierarchy) MyLevelsController.Instance?.LoadData();
        };
        MessagesManager.Build(root);
        ui.popupCheckInternet = BuildNotice(root);
        ui.loading = BuildLoading(root);
        ui.blockAll = ScreenLayout.Blocker(root);
        ui.loadGameFeedbacks = canvas.GameObject.AddComponent<FeedbackPlayer>();
        ui.loadGameFeedbacks.Feedbacks.Add(new ReloadFeedback());
        canvas.GameObject.AddComponent<ScreenKeys>().ui = ui;
        canvas.GameObject.AddComponent<PictureDropWatcher>().ui = ui;
        return ui;
    }

    private static Node BuildNotice(Transform root)
    {
        var ui = new GameUi(root);
        var bar = ui.Row("popupCheckInternet", Theme.SpaceS, new Padding(Theme.SpaceL, Theme.SpaceS), stretch: false)
            .Placed(AnchorPreset.Top, new Vector2(0, 0), new Vector2(0, Theme.IconButtonSize + 2 * Theme.SpaceL + Theme.SpaceM));
        bar.FitWidth = true;
        bar.FitHeight = true;
        var look = bar.GameObject.AddComponent<UiImage>();
        look.Color = Theme.Danger;
        look.CornerRadius = Theme.RadiusLarge;
        look.RaycastTarget = false;
        var inBar = ui.In(bar);
        inBar.Label("Text", TextKeys.NoConnection, Theme.Caption, Theme.OnColor, bold: true).GetComponent<UiText>()!.WordWrap = false;
        bar.GameObject.SetActive(false);
        return bar.GameObject.AddComponent<Node>();
    }

    private static Node BuildLoading(Transform root)
    {
        var rt = ScreenLayout.Screen(root, "loading");
        var ui = new GameUi(rt);
        ui.Dim();
        var card = ui.Popup("Panel", Theme.PopupWidth * 0.6f);
        ui.In(card).Heading("Text", TextKeys.Loading);
        rt.GameObject.SetActive(false);
        return rt.GameObject.AddComponent<Node>();
    }
}
