using System.Globalization;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;

namespace Kestrix.Game.Platform;

/// <summary>
/// What the desktop ad network puts in the window: a full-screen house ad (dimmed screen, a panel marked "AD",
/// a countdown and a close button) and a banner bar along the bottom. It sits on its own canvas above every
/// game screen and survives scene loads. The countdown runs on unscaled time, since a rewarded ad freezes the
/// game's time.
/// A full-screen ad on a phone is an activity of its own and the game underneath stops; in one window the game
/// would go on behind the overlay and the level's countdown would run out while the player looks at the ad.
/// So game time stands still from the ad's opening to its close.
/// </summary>
public sealed class AdOverlay : Component
{
    public const int SortingOrder = 1000;

    private static AdOverlay? _instance;

    static AdOverlay() => StaticReset.Register(static () => _instance = null);

    private GameObject _fullScreen = null!;
    private UiText _title = null!;
    private UiText _countdownText = null!;
    private UiButton _closeButton = null!;
    private UiButton _panelButton = null!;
    private GameObject _banner = null!;
    private UiImage _bannerImage = null!;
    private UiButton _bannerButton = null!;

    private float _left;
    private bool _countdownRunning;
    private bool _closeWaitsForCountdown;
    private string _countdownFormat = "";
    private string _doneText = "";
    private Action? _countdownDone;
    private Action? _closed;
    private Action? _clicked;
    private Action? _bannerClicked;

    /// <summary>The built-in player closes each ad as soon as its countdown has run out.</summary>
    public bool AutoClose { get; set; }

    public bool IsFullScreenOpen => _fullScreen.ActiveSelf;
    public bool IsBannerShown => _banner.ActiveSelf;
    public string Title => _title.Text;
    public string CountdownText => _countdownText.Text;
    public UiButton CloseButton => _closeButton;
    public UiButton PanelButton => _panelButton;
    /// <summary>The banner's badge: a tap on it is a click on the banner.</summary>
    public UiButton BannerButton => _bannerButton;
    public Color BannerColor => _bannerImage.Color;

    /// <summary>The overlay of this process, created on first use.</summary>
    public static AdOverlay Ensure()
    {
        if (_instance != null) return _instance;
        var canvas = Canvas.Create("AdOverlay", SortingOrder);
        EngineObject.DontDestroyOnLoad(canvas.GameObject);
        _instance = canvas.GameObject.AddComponent<AdOverlay>();
        _instance.Build();
        return _instance;
    }

    /// <summary>The overlay if one exists (tests look at it without creating one).</summary>
    public static AdOverlay? Current => _instance != null ? _instance : null;

    private void Build()
    {
        var root = Transform;

        _banner = GameObject.CreateUi("Banner", root);
        var brt = _banner.RectTransform!;
        brt.AnchorMin = new Vector2(0, 0);
        brt.AnchorMax = new Vector2(1, 0);
        brt.Pivot = new Vector2(0.5f, 0);
        brt.SizeDelta = new Vector2(0, 150);
        brt.AnchoredPosition = Vector2.Zero;
        _bannerImage = _banner.AddComponent<UiImage>();
        _bannerImage.Color = Color.Black;
        // The bar lets touches through, so a shape resting at the tray's edge stays reachable; only the badge
        // at its end takes a tap, which counts as a click on the banner.
        _bannerImage.RaycastTarget = false;
        AddText(_banner.Transform, "BannerText", "AD  ·  Kestrix house banner", 40, new Color(1f, 0.85f, 0.2f, 1f), stretch: true);
        var badge = GameObject.CreateUi("Badge", _banner.Transform);
        var bart = badge.RectTransform!;
        bart.AnchorMin = new Vector2(1, 0.5f);
        bart.AnchorMax = new Vector2(1, 0.5f);
        bart.Pivot = new Vector2(1, 0.5f);
        bart.SizeDelta = new Vector2(110, 110);
        bart.AnchoredPosition = new Vector2(-20, 0);
        badge.AddComponent<UiImage>().Color = new Color(1f, 0.85f, 0.2f, 1f);
        _bannerButton = badge.AddComponent<UiButton>();
        _bannerButton.OnClick += () => _bannerClicked?.Invoke();
        AddText(badge.Transform, "Label", "i", 64, Color.Black, stretch: true);
        _banner.SetActive(false);

        _fullScreen = GameObject.CreateUi("FullScreenAd", root);
        _fullScreen.RectTransform!.Stretch();
        _fullScreen.AddComponent<UiImage>().Color = new Color(0f, 0f, 0f, 0.9f);

        var panel = GameObject.CreateUi("Panel", _fullScreen.Transform);
        panel.RectTransform!.SizeDelta = new Vector2(900, 1200);
        panel.AddComponent<UiImage>().Color = new Color(0.13f, 0.16f, 0.24f, 1f);
        _panelButton = panel.AddComponent<UiButton>();
        _panelButton.OnClick += () => _clicked?.Invoke();
        var adLabel = AddText(panel.Transform, "AdLabel", "AD", 200, new Color(1f, 0.85f, 0.2f, 1f));
        adLabel.RectTransform!.AnchoredPosition = new Vector2(0, 380);
        adLabel.RectTransform.SizeDelta = new Vector2(800, 260);
        _title = AddText(panel.Transform, "Title", "", 56, Color.White);
        _title.RectTransform!.AnchoredPosition = new Vector2(0, 150);
        _title.RectTransform.SizeDelta = new Vector2(800, 160);
        var body = AddText(panel.Transform, "Body", "Kestrix: build the picture, one block shape at a time.", 44, new Color(0.8f, 0.85f, 0.95f, 1f));
        body.RectTransform!.AnchoredPosition = new Vector2(0, -40);
        body.RectTransform.SizeDelta = new Vector2(800, 200);
        _countdownText = AddText(panel.Transform, "Countdown", "", 64, Color.White);
        _countdownText.RectTransform!.AnchoredPosition = new Vector2(0, -300);
        _countdownText.RectTransform.SizeDelta = new Vector2(800, 120);

        var close = GameObject.CreateUi("CloseButton", _fullScreen.Transform);
        var crt = close.RectTransform!;
        crt.SetAnchor(new Vector2(1, 1));
        crt.Pivot = new Vector2(1, 1);
        crt.SizeDelta = new Vector2(240, 120);
        crt.AnchoredPosition = new Vector2(-40, -60);
        close.AddComponent<UiImage>().Color = new Color(0.9f, 0.9f, 0.9f, 1f);
        _closeButton = close.AddComponent<UiButton>();
        _closeButton.OnClick += Close;
        AddText(close.Transform, "Label", "Close", 48, Color.Black, stretch: true);
        _fullScreen.SetActive(false);
    }

    private static UiText AddText(Transform parent, string name, string text, float size, Color color, bool stretch = false)
    {
        var go = GameObject.CreateUi(name, parent);
        if (stretch) go.RectTransform!.Stretch();
        var t = go.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        return t;
    }

    /// <summary>
    /// Opens the full-screen ad. <paramref name="countdownDone"/> runs once when the countdown reaches 0;
    /// <paramref name="closed"/> when the player closes the ad; <paramref name="clicked"/> on a tap on the panel.
    /// With <paramref name="closeWaitsForCountdown"/> the close button works only after the countdown.
    /// </summary>
    public void ShowFullScreen(string title, float countdown, bool closeWaitsForCountdown, string countdownFormat, string doneText,
        Action? countdownDone, Action closed, Action? clicked)
    {
        _title.Text = title;
        _left = countdown;
        _countdownRunning = true;
        _closeWaitsForCountdown = closeWaitsForCountdown;
        _countdownFormat = countdownFormat;
        _doneText = doneText;
        _countdownDone = countdownDone;
        _closed = closed;
        _clicked = clicked;
        _closeButton.Interactable = !closeWaitsForCountdown;
        _shownSeconds = -1;
        Time.Pause(this);
        _fullScreen.SetActive(true);
        ShowCountdown();
        if (_left <= 0) FinishCountdown();
    }

    /// <summary>What the close button does; ignored while it waits for the countdown.</summary>
    public void Close()
    {
        if (!IsFullScreenOpen) return;
        if (_closeWaitsForCountdown && _countdownRunning) return;
        var closed = _closed;
        _closed = null;
        _countdownDone = null;
        _clicked = null;
        _countdownRunning = false;
        _fullScreen.SetActive(false);
        Time.Resume(this);
        closed?.Invoke();
    }

    public void ShowBanner(Color background, Action clicked)
    {
        _bannerImage.Color = background;
        _bannerClicked = clicked;
        _banner.SetActive(true);
    }

    public void HideBanner() => _banner.SetActive(false);

    protected override void Update()
    {
        if (!IsFullScreenOpen) return;
        if (_countdownRunning)
        {
            _left -= Time.UnscaledDeltaTime;
            if (_left <= 1e-4f) FinishCountdown();
            else ShowCountdown();
        }
        if (AutoClose && !_countdownRunning) Close();
    }

    private void FinishCountdown()
    {
        _countdownRunning = false;
        _countdownText.Text = _doneText;
        _closeButton.Interactable = true;
        var done = _countdownDone;
        _countdownDone = null;
        done?.Invoke();
    }

    private int _shownSeconds = -1;

    // The text changes once a second; build it only then.
    private void ShowCountdown()
    {
        int seconds = (int)MathF.Ceiling(_left - 1e-4f);
        if (seconds == _shownSeconds && _countdownText.Text.Length > 0) return;
        _shownSeconds = seconds;
        _countdownText.Text = string.Format(CultureInfo.InvariantCulture, _countdownFormat, seconds);
    }
}
