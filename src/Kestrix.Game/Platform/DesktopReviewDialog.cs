using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Storage;
using Kestrix.Engine.UI;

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
        Log.Info("review: dialog shown");
    }

    private void Answer(int? stars)
    {
        LastRating = stars;
        Log.Info(stars is int n ? $"review: rated {n} of 5" : "review: not now");
        _dialog?.SetActive(false);
        var op = _launch;
        _launch = null;
        op?.Complete(stars == null ? ReviewErrorCode.Canceled : ReviewErrorCode.NoError);
    }

    private void Build()
    {
        var canvas = Canvas.Create("ReviewDialog", SortingOrder);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        _dialog = canvas.GameObject;
        var dim = GameObject.CreateUi("Dim", _dialog.Transform);
        dim.RectTransform!.Stretch();
        dim.AddComponent<UiImage>().Color = new Color(0, 0, 0, 0.6f);

        var panel = GameObject.CreateUi("Panel", _dialog.Transform);
        panel.RectTransform!.SizeDelta = new Vector2(900, 700);
        panel.AddComponent<UiImage>().Color = Color.White;
        Label(panel.Transform, "Title", "Enjoying Kestrix?", 64, new Vector2(0, 230));
        Label(panel.Transform, "Body", "Tap a star to rate the game.", 44, new Vector2(0, 110));

        _stars.Clear();
        for (int i = 1; i <= 5; i++)
        {
            int stars = i;
            var b = ButtonAt(panel.Transform, $"Star{i}", i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(-320 + (i - 1) * 160, -60), new Vector2(140, 140));
            b.OnClick += () => Answer(stars);
            _stars.Add(b);
        }
        NotNowButton = ButtonAt(panel.Transform, "NotNow", "Not now", new Vector2(0, -240), new Vector2(360, 110));
        NotNowButton.OnClick += () => Answer(null);
    }

    private static void Label(Transform parent, string name, string text, float size, Vector2 position)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.SizeDelta = new Vector2(820, 110);
        go.RectTransform.AnchoredPosition = position;
        var t = go.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = Color.Black;
    }

    private static UiButton ButtonAt(Transform parent, string name, string text, Vector2 position, Vector2 size)
    {
        var go = GameObject.CreateUi(name, parent);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = position;
        go.AddComponent<UiImage>().Color = new Color(1f, 0.8f, 0.2f, 1f);
        var button = go.AddComponent<UiButton>();
        var label = GameObject.CreateUi("Label", go.Transform);
        label.RectTransform!.Stretch();
        var t = label.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = 44;
        t.Color = Color.Black;
        return button;
    }
}
