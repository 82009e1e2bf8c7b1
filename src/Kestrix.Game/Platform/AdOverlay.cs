using Kestrix.Game.Data;
using Kestrix.Engine.Input;
using System.Globalization;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.UI;
using Kestrix.Game.Scene;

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
        var ui = new GameUi(this);

        // The bar lets touches through, so a shape resting at the tray's edge stays reachable; only the badge
        // at its end takes a tap, which counts as a click on the banner.
        _bannerImage = ui.Panel("Banner", Color.Black);
        _bannerImage.RaycastTarget = false;
        _banner = _bannerImage.GameObject;
        _bannerImage.RectTransform!.Place(AnchorPreset.StretchBottom, new Vector2(0, Theme.BannerHeight));
        var row = ui.In(_bannerImage).Row("Row", Theme.SpaceM, new Padding(Theme.SpaceM, 0), TextAnchor.MiddleLeft);
        row.RectTransform!.Stretch();
        var bar = ui.In(row);
        Tag(bar, "Tag");
        bar.Label("BannerText", TextKeys.AdBanner, Theme.Caption, Theme.OnColor, alignment: TextAnchor.MiddleLeft).Flexible(width: 1);
        _bannerButton = bar.Kit.Button("Badge", Theme.Accent, 55, out var badge);
        _bannerButton.Sized(110, 110);
        bar.In(badge).Label("Label", TextKeys.AdInfo, Theme.Heading, Theme.Ink, bold: true);
        _bannerButton.OnClick += () => _bannerClicked?.Invoke();
        _banner.SetActive(false);

        var dim = ui.Kit.Blocker("FullScreenAd", Theme.Dim.WithAlpha(0.9f));
        _fullScreen = dim.GameObject;
        _fullScreen.AddComponent<UiLayer>();
        var screen = ui.In(dim);
        var card = screen.Popup("Panel", 900);
        _panelButton = card.GameObject.AddComponent<UiButton>();
        _panelButton.PressedTint = Theme.PressTint;
        _panelButton.OnClick += () => _clicked?.Invoke();
        var inCard = screen.In(card);
        var tagRow = inCard.In(inCard.Row("TagRow", alignment: TextAnchor.MiddleLeft));
        Tag(tagRow, "AdLabel");
        var art = inCard.Panel("Art", Theme.Secondary, Theme.RadiusMedium).Sized(height: 420);
        inCard.In(art).Icon("Picture", Icons.Star, 220, Theme.Accent).Placed(AnchorPreset.Center, new Vector2(220, 220));
        _title = inCard.Kit.Label("Title", "", Theme.Heading, Theme.Ink, bold: true);
        inCard.Body("Body", TextKeys.AdBody, Theme.InkSoft);
        _countdownText = inCard.Kit.Label("Countdown", "", Theme.Heading, Theme.Primary, bold: true);

        var close = screen.IconButton("CloseButton", Icons.Close).Placed(AnchorPreset.TopRight, new Vector2(Theme.IconButtonSize, Theme.IconButtonSize), new Vector2(40, 60));
        close.disableStaticHandlers = true;
        _closeButton = close.GetComponent<UiButton>()!;
        _closeButton.OnClick += Close;
        _fullScreen.SetActive(false);
    }

    /// <summary>The gold "AD" pill every ad carries.</summary>
    private static void Tag(GameUi ui, string name)
    {
        var pill = ui.Panel(name, Theme.Accent, 30).Sized(120, 64);
        ui.In(pill).Label("Text", TextKeys.AdTag, Theme.Caption, Theme.Ink, bold: true).RectTransform!.Stretch();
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
        PrepareCountdownTexts(countdown);
        _doneText = doneText;
        _countdownDone = countdownDone;
        _closed = closed;
        _clicked = clicked;
        _closeButton.Interactable = !closeWaitsForCountdown;
        _shownSeconds = -1;
        Time.Pause(this);
        Keyboard.Hold(this);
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
        Keyboard.Release(this);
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
        // The ad covers the window: no key reaches what is beneath. Esc and Enter close it once its countdown
        // is over, never before: a key pressed in haste must not throw a rewarded video's reward away.
        if (!_countdownRunning && (Keyboard.WasPressedFor(this, Key.Escape) || Keyboard.WasPressedFor(this, Key.Enter))) Close();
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

    // Every text a countdown shows, made when the ad opens (and kept while the format stays): the running
    // countdown then allocates nothing. Longer countdowns than this format their first seconds as they come.
    private const int MaxPreparedSeconds = 600;
    private string?[] _countdownTexts = Array.Empty<string?>();
    private string? _preparedFormat;

    private void PrepareCountdownTexts(float countdown)
    {
        int top = (int)MathF.Min(MaxPreparedSeconds, MathF.Max(0, MathF.Ceiling(countdown - 1e-4f)));
        if (_preparedFormat != _countdownFormat)
        {
            _preparedFormat = _countdownFormat;
            Array.Clear(_countdownTexts);
        }
        if (_countdownTexts.Length <= top) Array.Resize(ref _countdownTexts, top + 1);
        for (int i = 0; i <= top; i++) _countdownTexts[i] ??= Format(i);
    }

    private string Format(int seconds) => string.Format(CultureInfo.InvariantCulture, _countdownFormat, seconds);

    // The text changes once a second; look it up only then.
    private void ShowCountdown()
    {
        int seconds = (int)MathF.Ceiling(_left - 1e-4f);
        if (seconds == _shownSeconds && _countdownText.Text.Length > 0) return;
        _shownSeconds = seconds;
        _countdownText.Text = seconds >= 0 && seconds < _countdownTexts.Length ? _countdownTexts[seconds]! : Format(seconds);
    }
}
