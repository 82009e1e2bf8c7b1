using System.Numerics;
using Kestrix.Engine;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Screens;

/// <summary>
/// Pauses the game while open and switches sound, music and vibration; continue, restart the level, or go
/// back to the home screen.
/// </summary>
public sealed class PopupSettings : Node
{
    public ToggleSetting toggleSound = null!;
    public ToggleSetting toggleMusic = null!;
    public ToggleSetting toggleVibration = null!;
    public Node blockAll = null!;
    public Foundation.Button buttonRestart = null!;

    public Foundation.Button buttonContinue = null!;
    public Foundation.Button buttonMain = null!;

    protected override void Start()
    {
        toggleSound.SetEnable(PendingManagers.isSoundOn);
        toggleMusic.SetEnable(PendingManagers.isMusicOn);
        toggleVibration.SetEnable(PendingManagers.isVibrateOn);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Time.Pause(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Time.Resume(this);
    }

    public void OnToggleSoundClicked()
    {
        bool on = !PendingManagers.isSoundOn;
        PendingManagers.isSoundOn = on;
        toggleSound.SetEnable(on);
    }

    public void OnToggleMusicClicked()
    {
        bool on = !PendingManagers.isMusicOn;
        PendingManagers.isMusicOn = on;
        toggleMusic.SetEnable(on);
    }

    public void OnToggleVibrationClicked()
    {
        bool on = !PendingManagers.isVibrateOn;
        PendingManagers.isVibrateOn = on;
        toggleVibration.SetEnable(on);
    }

    public void OnContinueButtonClicked() => Deactivate();

    public void OnRestartButtonClicked()
    {
        blockAll.Activate();
        LevelCreator.isRetry = true;
        LevelCreator.ForcePlay = true;
        UIManager.instance!.ReloadGame();
        Time.Resume(this);
    }

    public void OnMainButtonClicked()
    {
        LevelCreator.ForcePlay = false;
        UIManager.instance!.ReloadGame();
        Time.Resume(this);
    }

    public static PopupSettings Build(Transform root)
    {
        var (go, card) = ScreenParts.PopupShell(root, "popupSettings", "Settings", new Vector2(900, 1300));
        var popup = go.AddComponent<PopupSettings>();
        popup.toggleSound = Toggle(card, "toggleSound", "Sound", 330, () => popup.OnToggleSoundClicked());
        popup.toggleMusic = Toggle(card, "toggleMusic", "Music", 190, () => popup.OnToggleMusicClicked());
        popup.toggleVibration = Toggle(card, "toggleVibration", "Vibration", 50, () => popup.OnToggleVibrationClicked());
        popup.buttonContinue = ScreenParts.Button(card, "buttonContinue", "Continue", new Vector2(640, 140), new Vector2(0, -150), ScreenParts.Go, () => popup.OnContinueButtonClicked());
        popup.buttonRestart = ScreenParts.Button(card, "buttonRestart", "Restart", new Vector2(640, 130), new Vector2(0, -320), ScreenParts.Warm, () => popup.OnRestartButtonClicked());
        popup.buttonMain = ScreenParts.Button(card, "buttonMain", "Home", new Vector2(640, 130), new Vector2(0, -480), ScreenParts.Calm, () => popup.OnMainButtonClicked());
        popup.blockAll = ScreenParts.Blocker(go.Transform);
        go.SetActive(false);
        return popup;
    }

    private static ToggleSetting Toggle(Transform card, string name, string text, float y, Action onClick)
    {
        var row = ScreenParts.Node(card, name, new Vector2(720, 120), new Vector2(0, y));
        var label = ScreenParts.Label(row.Transform, "Label", text, 58, new Vector2(420, 110), new Vector2(-150, 0), ScreenParts.Ink);
        label.GetComponent<Kestrix.Engine.UI.UiText>()!.Alignment = Kestrix.Engine.UI.TextAnchor.MiddleLeft;
        var toggle = row.AddComponent<ToggleSetting>();
        var knob = ScreenParts.Button(row.Transform, "switch", "", new Vector2(220, 110), new Vector2(240, 0), ScreenParts.Muted.WithAlpha(0.4f), onClick);
        toggle.onNode = Look(knob.Transform, "on", "ON", ScreenParts.Go);
        toggle.offNode = Look(knob.Transform, "off", "OFF", ScreenParts.Muted);
        return toggle;
    }

    private static Node Look(Transform parent, string name, string text, Kestrix.Engine.Color color)
    {
        var panel = ScreenParts.Panel(parent, name, new Vector2(220, 110), Vector2.Zero, color, 55);
        panel.RaycastTarget = false;
        ScreenParts.Label(panel.Transform, "Label", text, 48, new Vector2(220, 110), Vector2.Zero, ScreenParts.Light);
        return panel.GameObject.AddComponent<Node>();
    }
}
