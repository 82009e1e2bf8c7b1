using System.Globalization;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Timing;
using Kestrix.Engine.Tweening;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Screens;

/// <summary>
/// The screen over the board during a level run: title, remaining time, the hint button with the hint stock
/// (or a video badge when the stock is empty) and the settings button. It reads the run and never changes it;
/// it keeps the hint button in view: shown after a delay, pulsing while the player has not placed for a while.
/// </summary>
public sealed class Game : Node
{
    public Foundation.Text levelText = null!;
    public Foundation.Button buttonHint = null!;
    public Foundation.Text timeText = null!;
    public Foundation.Text hintText = null!;
    public Node hintTextNode = null!;
    public Node hintVideoNode = null!;
    public Foundation.Button buttonSettings = null!;

    public const string NormalTitle = "LEVEL {0}";
    public const float HintDelaySeconds = 5f;
    public const float IdleSeconds = 5f;
    public const float PulseFirstSeconds = 2f;
    public const float PulseEverySeconds = 5f;

    /// <summary>The repeating call-to-action check of the hint button.</summary>
    public RepeatingTimer? pulseTimer;
    private bool _subscribed;

    protected override void Start()
    {
        var creator = LevelCreator.instance;
        switch (LevelManager.currentLevelMode)
        {
            case LevelMode.Special:
                levelText.SetText("特殊关卡");
                break;
            case LevelMode.Challenge:
                var c = LevelManager.currentChallengeData;
                levelText.SetText(c == null ? "" : "STAGE " + (c.CurrentChapter + 1).ToString(CultureInfo.InvariantCulture) + "/" + c.TotalChapter.ToString(CultureInfo.InvariantCulture));
                break;
            default:
                levelText.SetText(NormalTitle);
                levelText.SetData(new[] { LevelCreator.CurrentLevel + 1 });
                break;
        }
        buttonHint.Deactivate();
        var ui = UIManager.instance;
        bool giftShown = ui != null && ui.popupGift.GameObject.ActiveSelf;
        if (LevelCreator.CurrentLevel >= 2 && !giftShown) DelayShowHint();
        OnHintQtyChanged();
        float time = creator?.levelTemplate?.time ?? 0;
        timeText.SetText(FormatTime(time));
        if (LevelManager.currentLevelMode == LevelMode.Challenge) timeText.SetText(FormatTime(LevelManager.challengeTime));
        Events.HintQtyChanged += OnHintQtyChanged;
        _subscribed = true;
        pulseTimer = Timers.Start(this, PlayHintButtonAnim, PulseFirstSeconds, PulseEverySeconds);
        if (LevelCreator.CurrentLevel == 0) buttonSettings.Deactivate();
    }

    protected override void Update()
    {
        var creator = LevelCreator.instance;
        if (creator == null || !creator.IsStartCountdown || creator.countTime == null) return;
        string t = creator.countTime.Text;
        if (!ReferenceEquals(t, timeText.parameter)) timeText.SetText(t);
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Events.HintQtyChanged -= OnHintQtyChanged;
        _subscribed = false;
    }

    /// <summary>Whole seconds, truncated, as minutes and seconds of at least two digits each; minutes do not wrap.</summary>
    public static string FormatTime(float seconds) => CountdownTimer.Format((int)seconds);

    /// <summary>Shows the hint button five seconds from now.</summary>
    public void DelayShowHint() =>
        Sequence(Delay(HintDelaySeconds), Complete(() => buttonHint.Activate()), Name("delay_show_hint"));

    /// <summary>One pulse of the hint button, when the player has not placed a shape for a while.</summary>
    public void PlayHintButtonAnim()
    {
        var creator = LevelCreator.instance;
        if (creator == null || creator.timeFromPlaced <= IdleSeconds) return;
        var b = buttonHint;
        b.SetScale(1);
        b.Sequence(b.Scale(0.1, 1.1).SetEase(Ease.OutSine), b.Scale(0.1, 1), b.Scale(0.1, 1.15).SetEase(Ease.OutSine), b.Scale(0.1, 1), b.Name("CTA"));
    }

    public void OnHintButtonClicked()
    {
        var creator = LevelCreator.instance;
        if (creator != null) PendingManagers.Hint(creator);
        Events.OnHintClicked();
    }

    public void OnButtonSettingClicked() => UIManager.instance?.popupSettings.Activate();

    private void OnHintQtyChanged()
    {
        int qty = PendingManagers.HintQty;
        hintText.SetText(qty.ToString(CultureInfo.InvariantCulture));
        if (qty <= 0)
        {
            hintTextNode.Deactivate();
            hintVideoNode.Activate();
        }
        else
        {
            hintTextNode.Activate();
            hintVideoNode.Deactivate();
        }
    }

    public static Game Build(Transform root)
    {
        var go = GameObject.CreateUi("gameScreen", root);
        go.RectTransform!.Stretch();
        var screen = go.AddComponent<Game>();
        var top = go.Transform;

        var title = ScreenParts.Label(top, "levelText", NormalTitle, 76, new Vector2(600, 100), Vector2.Zero, ScreenParts.Light);
        Anchor(title, new Vector2(0.5f, 1), new Vector2(0, -110));
        screen.levelText = title;

        var timePill = ScreenParts.Panel(top, "time", new Vector2(260, 90), Vector2.Zero, ScreenParts.Ink.WithAlpha(0.55f), 45);
        Anchor(timePill, new Vector2(0.5f, 1), new Vector2(0, -215));
        screen.timeText = ScreenParts.Label(timePill.Transform, "timeText", "00:00", 56, new Vector2(240, 80), Vector2.Zero, ScreenParts.Light);

        screen.buttonSettings = ScreenParts.Button(top, "buttonSettings", "II", new Vector2(140, 140), Vector2.Zero, ScreenParts.Calm, () => screen.OnButtonSettingClicked());
        Anchor(screen.buttonSettings, new Vector2(0, 1), new Vector2(120, -140));

        screen.buttonHint = ScreenParts.Button(top, "buttonHint", "?", new Vector2(160, 160), Vector2.Zero, ScreenParts.Warm, () => screen.OnHintButtonClicked());
        Anchor(screen.buttonHint, new Vector2(1, 1), new Vector2(-130, -150));
        var badge = ScreenParts.Panel(screen.buttonHint.Transform, "hintTextNode", new Vector2(72, 72), new Vector2(58, 58), ScreenParts.Go, 36);
        screen.hintTextNode = badge.GameObject.AddComponent<Node>();
        screen.hintText = ScreenParts.Label(badge.Transform, "hintText", "0", 44, new Vector2(72, 72), Vector2.Zero, ScreenParts.Light);
        var video = ScreenParts.Panel(screen.buttonHint.Transform, "hintVideoNode", new Vector2(72, 72), new Vector2(58, 58), ScreenParts.Calm, 36);
        ScreenParts.Label(video.Transform, "Text", "AD", 34, new Vector2(72, 72), Vector2.Zero, ScreenParts.Light);
        screen.hintVideoNode = video.GameObject.AddComponent<Node>();
        go.SetActive(false);
        return screen;
    }

    private static void Anchor(Component c, Vector2 anchor, Vector2 position)
    {
        c.RectTransform!.SetAnchor(anchor);
        c.RectTransform.AnchoredPosition = position;
    }
}
