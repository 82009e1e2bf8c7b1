using Kestrix.Game.Data;
using Kestrix.Engine.Input;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Platform;

/// <summary>
/// The review service on the desktop: a request is granted a frame later (or fails without a network, as the
/// store's would); the launch opens a dialog in the window that asks the player to rate the game with one to
/// five stars or to decline. The launch completes when the player answers; the answer is logged, never stored.
/// </summary>
public sealed class DesktopReviewDialog : IReviewApi
{
    public const int SortingOrder = 1100;

    private GameObject? _dialog;
    private ReviewOperation? _launch;
    private readonly List<UiButton> _stars = new();

    public bool IsOpen => _dialog != null && _dialog.ActiveSelf;
    public IReadOnlyList<UiButton> StarButtons => _stars;
    public UiButton? NotNowButton { get; private set; }
    public int? LastRating { get; private set; }

    public ReviewRequestOperation RequestReviewFlow()
    {
        var op = new ReviewRequestOperation();
        PlatformHost.Ensure();
        MainThread.Post(() =>
        {
            if (Application.InternetReachability == NetworkReachability.NotReachable)
            {
                op.Complete(ReviewErrorCode.NoNetwork);
                return;
            }
            op.Result = new ReviewInfo();
            op.Complete();
        });
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation();
        if (IsOpen) { op.Complete(ReviewErrorCode.Error); return op; }
        _launch = op;
        Open();
        return op;
    }

    private void Open()
    {
        if (_dialog == null) Build();
        _dialog!.SetActive(true);
        Keyboard.Hold(this);
        Log.Info("review: dialog shown");
    }

    private void Answer(int? stars)
    {
        LastRating = stars;
        Log.Info(stars is int n ? $"review: rated {n} of 5" : "review: not now");
        _dialog?.SetActive(false);
        Keyboard.Release(this);
        var op = _launch;
        _launch = null;
        op?.Complete(stars == null ? ReviewErrorCode.Canceled : ReviewErrorCode.NoError);
    }

    private void Build()
    {
        var canvas = Canvas.Create("ReviewDialog", SortingOrder);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        _dialog = canvas.GameObject;
        var ui = new GameUi(canvas);
        ui.Dim();
        var card = ui.In(ui.Popup("Panel"));
        card.Title("Title", TextKeys.ReviewTitle);
        card.Body("Body", TextKeys.ReviewBody, Theme.InkSoft);

        var stars = card.In(card.Row("Stars", Theme.SpaceS).Sized(height: Theme.IconButtonSize + Theme.ButtonLip));
        _stars.Clear();
        for (int i = 1; i <= 5; i++)
        {
            int n = i;
            var star = SystemButton(stars.IconButton($"Star{i}", Icons.Star, ButtonKind.Accent));
            star.OnClick += () => Answer(n);
            _stars.Add(star);
        }
        NotNowButton = SystemButton(card.Button("NotNow", TextKeys.ReviewNotNow, kind: ButtonKind.Neutral, height: Theme.ButtonHeightSmall));
        NotNowButton.OnClick += () => Answer(null);
        canvas.GameObject.AddComponent<DialogKeys>().Dialog = this;
        canvas.GameObject.AddComponent<UiLayer>();
    }

    /// <summary>The dialog holds the keyboard while open: Esc is its "not now", and nothing beneath hears a key.</summary>
    private sealed class DialogKeys : Component
    {
        public DesktopReviewDialog? Dialog;

        protected override void Update()
        {
            if (Dialog != null && Dialog.IsOpen && Keyboard.WasPressedFor(Dialog, Key.Escape)) Dialog.Answer(null);
        }
    }

    /// <summary>The store's dialog is not the game's: its buttons make none of the game's button sounds.</summary>
    private static UiButton SystemButton(Foundation.Button button)
    {
        button.disableStaticHandlers = true;
        return button.GetComponent<UiButton>()!;
    }
}
