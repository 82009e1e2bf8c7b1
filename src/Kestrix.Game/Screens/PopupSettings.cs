using Kestrix.Game.Data;
using System.Numerics;
using Kestrix.Engine;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;
using Kestrix.Game.Services;
using Kestrix.Engine.UI;
using Kestrix.Game.Scene;

namespace Kestrix.Game.Screens;

/// <summary>
/// Pauses the game while open and switches sound, music, vibration and the colour symbols; continue, restart
/// the level, or go back to the home screen. The Language row steps through the system's language, English and
/// Chinese; every text on screen changes at once.
/// </summary>
public sealed class PopupSettings : PopupBase
{
    public override Foundation.Button? MainButton => buttonContinue;
    public override Foundation.Button? WayOut => buttonContinue;

    public ToggleSetting toggleSound = null!;
    public ToggleSetting toggleMusic = null!;
    public ToggleSetting toggleVibration = null!;
    public ToggleSetting toggleSymbols = null!;
    public Foundation.Button buttonLanguage = null!;
    /// <summary>The chosen language's name at the end of the Language row.</summary>
    public Foundation.Text languageText = null!;
    public Node blockAll = null!;
    public Foundation.Button buttonRestart = null!;

    public Foundation.Button buttonContinue = null!;
    public Foundation.Button buttonMain = null!;

    protected override void Start()
    {
        toggleSound.SetEnable(SoundManager.Instance?.IsSoundEnable ?? false);
        toggleMusic.SetEnable(SoundManager.Instance?.IsMusicEnable ?? false);
        toggleVibration.SetEnable(VibrationManager.Instance?.IsEnable ?? false);
        toggleSymbols.SetEnable(ColourSymbols.IsOn);
        ShowLanguage();
    }

    /// <summary>The next choice: the system's language, English, Chinese, and round again.</summary>
    public void OnLanguageClicked()
    {
        Texts.Choose((Texts.Choice + 1) % 3);
        ShowLanguage();
    }

    private void ShowLanguage() => languageText.SetKey(Texts.Choice switch
    {
        StoredKeys.LanguageEnglish => TextKeys.LanguageEnglish,
        StoredKeys.LanguageChinese => TextKeys.LanguageChinese,
        _ => TextKeys.LanguageSystem,
    });

    protected override void OnEnable()
    {
        base.OnEnable();
        // The popup itself is the key of the pause, so Resume has to be called with the same
        // object to release it.
        Time.Pause(this);
        // The S key switches the symbols too, open or not: the switch shows what is stored.
        ColourSymbols.Changed += OnSymbolsChanged;
        // Changes made while the popup was hidden were not heard, because OnDisable unsubscribes,
        // so the current value is read at each showing.
        OnSymbolsChanged(ColourSymbols.IsOn);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The event is static: without this the hidden popup would stay subscribed, and each
        // showing would add one more handler.
        ColourSymbols.Changed -= OnSymbolsChanged;
        Time.Resume(this);
    }

    public void OnToggleSoundClicked()
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        sound.IsSoundEnable = !sound.IsSoundEnable;
        toggleSound.SetEnable(sound.IsSoundEnable);
    }

    public void OnToggleMusicClicked()
    {
        var sound = SoundManager.Instance;
        if (sound == null) return;
        sound.IsMusicEnable = !sound.IsMusicEnable;
        toggleMusic.SetEnable(sound.IsMusicEnable);
    }

    public void OnToggleVibrationClicked()
    {
        var vibration = VibrationManager.Instance;
        if (vibration == null) return;
        vibration.IsEnable = !vibration.IsEnable;
        toggleVibration.SetEnable(vibration.IsEnable);
    }

    /// <summary>
    /// Does not touch the switch; OnSymbolsChanged updates it, which is the same path a change by
    /// key takes.
    /// </summary>
    public void OnToggleSymbolsClicked() => ColourSymbols.Set(!ColourSymbols.IsOn);

    // Null only while the popup is being built.
    private void OnSymbolsChanged(bool on) => toggleSymbols?.SetEnable(on);

    /// <summary>
    /// Hiding the popup is enough to go on, since OnDisable resumes the time.
    /// </summary>
    public void OnContinueButtonClicked() => Deactivate();

    /// <summary>
    /// The board is solved (the last shape may have landed while the popup came in): restarting or going home
    /// now would throw the win away before the win screen has counted it.
    /// </summary>
    private static bool Solved => LevelCreator.Instance is { IsSolved: true };

    public void OnRestartButtonClicked()
    {
        if (Solved) return;
        blockAll.Activate();
        LevelCreator.isRetry = true;
        LevelCreator.ForcePlay = true;
        UIManager.Instance!.ReloadGame();
        Time.Resume(this);
    }

    public void OnMainButtonClicked()
    {
        if (Solved) return;
        LevelCreator.ForcePlay = false;
        UIManager.Instance!.ReloadGame();
        Time.Resume(this);
    }

    public static PopupSettings Build(Transform root)
    {
        var (go, card) = ScreenLayout.Popup(root, "popupSettings", TextKeys.SettingsTitle);
        var popup = go.AddComponent<PopupSettings>();
        popup.toggleSound = Toggle(card, "toggleSound", Icons.Sound, TextKeys.SettingsSound, popup.OnToggleSoundClicked);
        popup.toggleMusic = Toggle(card, "toggleMusic", Icons.Music, TextKeys.SettingsMusic, popup.OnToggleMusicClicked);
        popup.toggleVibration = Toggle(card, "toggleVibration", Icons.Vibration, TextKeys.SettingsVibration, popup.OnToggleVibrationClicked);
        popup.toggleSymbols = Toggle(card, "toggleSymbols", Icons.Symbols, TextKeys.SettingsSymbols, popup.OnToggleSymbolsClicked);
        (popup.buttonLanguage, popup.languageText) = Choice(card, "buttonLanguage", Icons.Settings, TextKeys.SettingsLanguage, popup.OnLanguageClicked);
        popup.buttonContinue = card.Button("buttonContinue", TextKeys.SettingsContinue, Icons.Play, ButtonKind.Primary);
        popup.buttonContinue.pointerClick.AddListener(popup.OnContinueButtonClicked);
        var row = card.In(card.Row("buttons", Theme.SpaceM, stretch: true));
        popup.buttonRestart = row.Button("buttonRestart", TextKeys.Restart, Icons.Restart, ButtonKind.Secondary, height: Theme.ButtonHeightSmall);
        popup.buttonRestart.pointerClick.AddListener(popup.OnRestartButtonClicked);
        popup.buttonMain = row.Button("buttonMain", TextKeys.Home, Icons.Home, ButtonKind.Neutral, height: Theme.ButtonHeightSmall);
        popup.buttonMain.pointerClick.AddListener(popup.OnMainButtonClicked);
        popup.blockAll = ScreenLayout.Blocker(go.Transform);
        go.SetActive(false);
        return popup;
    }

    /// <summary>
    /// A row with the setting's icon and name and, at its end, the switch with its two looks. The whole row is
    /// the button: a press on the name or the icon flips the switch as a press on the switch does.
    /// </summary>
    private static ToggleSetting Toggle(GameUi card, string name, string icon, string text, Action onClick)
    {
        var row = card.Row(name, Theme.SpaceM, new Padding(Theme.SpaceS, 0), TextAnchor.MiddleLeft, stretch: false).Sized(height: Theme.ToggleHeight + Theme.SpaceS);
        var toggle = row.GameObject.AddComponent<ToggleSetting>();
        // Clear, but it takes the finger: the gaps between the icon, the name and the switch belong to the row.
        row.GameObject.AddComponent<UiImage>().Color = new Kestrix.Engine.Color(0, 0, 0, 0);
        var button = row.GameObject.AddComponent<Foundation.Button>();
        Theme.ApplyPress(button);
        button.isDependentContent = false; // the row's layout places its children; the press only scales it
        button.pointerClick.AddListener(onClick);
        var inRow = card.In(row);
        inRow.Icon("Icon", icon, Theme.IconSize, Theme.Secondary);
        inRow.Label("Label", text, Theme.Heading, Theme.Ink, bold: true, alignment: TextAnchor.MiddleLeft).Flexible(width: 1);
        var knobSize = new Vector2(Theme.ToggleHeight - 2 * Theme.BorderWidth, Theme.ToggleHeight - 2 * Theme.BorderWidth);
        var face = inRow.Panel("switch", Theme.ToggleOff, Theme.ToggleHeight / 2).Sized(Theme.ToggleWidth, Theme.ToggleHeight);
        var inFace = inRow.In(face);
        toggle.onNode = Look(inFace, "on", Theme.Primary, AnchorPreset.Right, knobSize);
        toggle.offNode = Look(inFace, "off", Theme.ToggleOff, AnchorPreset.Left, knobSize);
        return toggle;
    }

    /// <summary>A row like a switch's, with the chosen value at its end; a press anywhere on it steps the value.</summary>
    private static (Foundation.Button, Foundation.Text) Choice(GameUi card, string name, string icon, string text, Action onClick)
    {
        var row = card.Row(name, Theme.SpaceM, new Padding(Theme.SpaceS, 0), TextAnchor.MiddleLeft, stretch: false).Sized(height: Theme.ToggleHeight + Theme.SpaceS);
        row.GameObject.AddComponent<UiImage>().Color = new Kestrix.Engine.Color(0, 0, 0, 0);
        var button = row.GameObject.AddComponent<Foundation.Button>();
        Theme.ApplyPress(button);
        button.isDependentContent = false;
        button.pointerClick.AddListener(onClick);
        var inRow = card.In(row);
        inRow.Icon("Icon", icon, Theme.IconSize, Theme.Secondary);
        inRow.Label("Label", text, Theme.Heading, Theme.Ink, bold: true, alignment: TextAnchor.MiddleLeft).Flexible(width: 1);
        var pill = inRow.Panel("value", Theme.Primary, Theme.ToggleHeight / 2).Sized(Theme.ToggleWidth * 1.5f, Theme.ToggleHeight);
        var value = inRow.In(pill).Label("valueText", TextKeys.LanguageSystem, Theme.Body, Theme.OnColor, bold: true);
        value.RectTransform!.Stretch();
        return (button, value);
    }

    /// <summary>
    /// Half the height as corner radius gives the track round ends, and half the knob's size makes
    /// the knob a circle. The plain Node added at the end gives the caller a component to hold.
    /// </summary>
    private static Node Look(GameUi face, string name, Kestrix.Engine.Color color, AnchorPreset knobAt, Vector2 knobSize)
    {
        var look = face.Panel(name, color, Theme.ToggleHeight / 2);
        look.RectTransform!.Stretch();
        var knob = face.In(look).Panel("knob", Theme.OnColor, knobSize.Y / 2).Placed(knobAt, knobSize, new Vector2(Theme.BorderWidth, 0));
        knob.ShadowColor = Theme.Shadow;
        knob.ShadowOffset = new Vector2(0, -Theme.BorderWidth / 2);
        knob.ShadowSoftness = Theme.BorderWidth;
        return look.GameObject.AddComponent<Node>();
    }
}
