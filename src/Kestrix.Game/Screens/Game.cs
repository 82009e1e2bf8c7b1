using System.Globalization;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Engine.Feedback;
using Kestrix.Engine.Timing;
using Kestrix.Engine.Tweening;
using Kestrix.Game.Data;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Services;
using Kestrix.Engine.UI;
using Kestrix.Game.Scene;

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

    public const float HintDelaySeconds = 5f;
    public const float IdleSeconds = 5f;
    public const float PulseFirstSeconds = 2f;
    public const float PulseEverySeconds = 5f;

    /// <summary>The repeating call-to-action check of the hint button.</summary>
    public RepeatingTimer? pulseTimer;
    private bool _subscribed;
    private Sequence? _pulse;

    protected override void Start()
    {
        var creator = LevelCreator.Instance;
        switch (LevelManager.currentLevelMode)
        {
            case LevelMode.Special:
                levelText.SetKey(TextKeys.GameSpecial);
                break;
            case LevelMode.Challenge:
                var c = LevelManager.currentChallengeData;
                if (c == null) levelText.SetText("");
                else levelText.SetKey(TextKeys.GameStage, c.CurrentChapter + 1, c.TotalChapter);
                break;
            case LevelMode.Normal when Data.Import.MyLevels.playing is { } mine:
                // A level of one's own has no number in the sequence: it goes by its name.
                levelText.SetText(mine.name.ToUpperInvariant());
                break;
            default:
                levelText.SetKey(TextKeys.GameLevel, LevelCreator.CurrentLevel + 1);
                break;
        }
        buttonHint.Deactivate();
        var ui = UIManager.Instance;
        bool giftShown = ui != null && ui.popupGift.GameObject.ActiveSelf;
        if (HintButtonDue() && !giftShown) DelayShowHint();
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
        var creator = LevelCreator.Instance;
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

    /// <summary>
    /// From the second level on the hint button comes by itself, unless the hint lesson of the second level
    /// is still to be given (it shows the button then). A lesson already done, by a hint taken in the first
    /// level, must not leave the second level without one.
    /// </summary>
    private static bool HintButtonDue()
    {
        int level = LevelCreator.CurrentLevel;
        if (level >= 2) return true;
        var tutorials = Services.TutorialsManager.Instance;
        bool lessonDone = tutorials != null ? tutorials.IsTutorialHintDone : StoredKeys.TutHintDone.IsSet;
        return level == 1 && lessonDone;
    }

    /// <summary>Shows the hint button five seconds from now.</summary>
    public void DelayShowHint() =>
        Sequence(Delay(HintDelaySeconds), Complete(() => buttonHint.Activate()), Name("delay_show_hint"));

    /// <summary>One pulse of the hint button, when the player has not placed a shape for a while.</summary>
    public void PlayHintButtonAnim()
    {
        var creator = LevelCreator.Instance;
        if (creator == null || creator.timeFromPlaced <= IdleSeconds) return;
        var b = buttonHint;
        b.SetScale(1);
        // Built once and replayed: an idle player would otherwise cost a new sequence every few seconds. Hiding
        // the button kills it, and the next pulse builds it again.
        if (_pulse is { IsActive: true })
        {
            _pulse.Restart();
            return;
        }
        _pulse = b.Sequence(b.Scale(0.1, 1.1).SetEase(Ease.OutSine), b.Scale(0.1, 1), b.Scale(0.1, 1.15).SetEase(Ease.OutSine), b.Scale(0.1, 1), b.Name("CTA"));
        _pulse!.SetAutoKill(false);
    }

    public void OnHintButtonClicked()
    {
        var creator = LevelCreator.Instance;
        if (creator == null || !creator.CanAskForHint) return;
        creator.Hint();
        Events.OnHintClicked();
    }

    /// <summary>Opens the settings, unless the board is solved: the win must not be thrown away from there.</summary>
    public void OnButtonSettingClicked()
    {
        if (LevelCreator.Instance is { IsSolved: true }) return;
        UIManager.Instance?.popupSettings.Activate();
    }

    private void OnHintQtyChanged()
    {
        int qty = ApplicationManager.Instance?.HintQty ?? 0;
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
        var rt = ScreenLayout.Screen(root, "gameScreen");
        var screen = rt.GameObject.AddComponent<Game>();
        var ui = new GameUi(rt);

        screen.buttonSettings = ui.IconButton("buttonSettings", Icons.Settings, ButtonKind.Neutral)
            .Placed(AnchorPreset.TopLeft, new Vector2(Theme.IconButtonSize, Theme.IconButtonSize), new Vector2(Theme.SpaceL, Theme.SpaceL));

        // One row with the two corner buttons, so that a full-width board's top row stays in sight below it.
        var heading = ui.Row("heading", Theme.SpaceM, alignment: TextAnchor.MiddleCenter)
            .Placed(AnchorPreset.Top, new Vector2(Canvas.ReferenceSize.X - 2 * (Theme.SpaceL + Theme.IconButtonSize + Theme.SpaceS), Theme.IconButtonSize), new Vector2(0, Theme.SpaceL));
        var inHeading = ui.In(heading);
        screen.levelText = inHeading.Label("levelText", TextKeys.GameLevel, Theme.Heading, Theme.OnColor, bold: true);
        screen.levelText.GetComponent<UiText>()!.WordWrap = false;
        screen.timeText = ScreenLayout.Pill(inHeading, "timeText", "00:00", Theme.Body, Theme.Accent);

        screen.buttonHint = ui.IconButton("buttonHint", Icons.Hint, ButtonKind.Accent)
            .Placed(AnchorPreset.TopRight, new Vector2(Theme.IconButtonSize, Theme.IconButtonSize), new Vector2(Theme.SpaceL, Theme.SpaceL));
        screen.buttonSettings.pointerClick.AddListener(screen.OnButtonSettingClicked);
        screen.buttonHint.pointerClick.AddListener(screen.OnHintButtonClicked);
        var onHint = ui.In(screen.buttonHint);
        var badgeSize = new Vector2(Theme.IconSize, Theme.IconSize);
        var badge = onHint.Panel("hintTextNode", Theme.Primary, Theme.IconSize / 2).Placed(AnchorPreset.TopRight, badgeSize, new Vector2(-Theme.SpaceM, -Theme.SpaceM));
        badge.BorderWidth = Theme.BorderWidth;
        badge.BorderColor = Theme.OnColor;
        badge.RaycastTarget = false;
        screen.hintTextNode = badge.GameObject.AddComponent<Node>();
        screen.hintText = onHint.In(badge).Label("hintText", "0", Theme.Caption, Theme.OnColor, bold: true);
        screen.hintText.RectTransform!.Stretch();
        var video = onHint.Panel("hintVideoNode", Theme.Secondary, Theme.IconSize / 2).Placed(AnchorPreset.TopRight, badgeSize, new Vector2(-Theme.SpaceM, -Theme.SpaceM));
        video.BorderWidth = Theme.BorderWidth;
        video.BorderColor = Theme.OnColor;
        video.RaycastTarget = false;
        onHint.In(video).Icon("Icon", Icons.Video, Theme.IconSize * 0.55f, Theme.OnColor).Placed(AnchorPreset.Center, new Vector2(Theme.IconSize * 0.55f, Theme.IconSize * 0.55f));
        screen.hintVideoNode = video.GameObject.AddComponent<Node>();
        rt.GameObject.SetActive(false);
        return screen;
    }
}
