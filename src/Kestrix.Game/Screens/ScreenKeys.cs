using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Screens;

/// <summary>
/// The keyboard, as a desktop player expects it: Esc opens and closes the settings during play and otherwise
/// takes the way out of the topmost popup; Tab and Shift+Tab move a ring between the buttons of the topmost
/// popup or screen (during play Tab is the tray's); Enter presses the ringed button, else the main button of
/// the topmost popup (H, the hint, is the hint shortcut's). A key does what a tap on the button on screen would
/// do, and nothing while that button is hidden. A touch or click takes the ring away.
/// </summary>
public sealed class ScreenKeys : Component
{
    public UIManager ui = null!;
    private FocusRing? _ring;
    private Node[]? _layers;
    private readonly List<Foundation.Button> _buttons = new();

    /// <summary>The button the ring is round, if any.</summary>
    public Foundation.Button? Focused => _ring != null && _ring ? _ring.Target : null;

    /// <summary>Puts the ring round <paramref name="button"/> as Tab would (null hides it).</summary>
    public void Focus(Foundation.Button? button) => Ring().Show(button);

    private FocusRing Ring() => _ring != null && _ring ? _ring : _ring = FocusRing.Create(ui.Transform);

    protected override void Update()
    {
        Ring();
        bool blocked = ui.blockAll.GameObject.ActiveSelf || ui.loading.GameObject.ActiveSelf;
        var top = blocked ? null : Topmost();
        if (Focused is { } f && (Finger.PressedThisFrame || top == null || !IsPressable(f) || !f.Transform.IsChildOf(top.Transform)))
            _ring!.Show(null);

        bool esc = Keyboard.WasPressed(Key.Escape), enter = Keyboard.WasPressed(Key.Enter), tab = Keyboard.WasPressed(Key.Tab);
        if ((!esc && !enter && !tab) || top == null) return;
        if (tab && top != ui.gameScreen)
        {
            bool back = Keyboard.WasPressedShifted(Key.Tab);
            Keyboard.Consume(Key.Tab);
            Cycle(top, back);
        }
        if (IsPopup(top))
        {
            Keyboard.Consume(Key.Escape);
            Keyboard.Consume(Key.Enter);
            MainAndBack(top, out var main, out var back);
            if (enter) Press(Focused ?? main);
            else if (esc && back != null) Press(back);
            else if (esc && top == ui.popupRate) top.Deactivate(); // nothing to lose: it simply closes
            return;
        }
        if (top != ui.gameScreen)
        {
            if (enter && Focused is { } ringed && Keyboard.Consume(Key.Enter)) Press(ringed);
            return;
        }
        if (LevelCreator.instance is not { level: not null } creator || creator.isWin) return;
        if (esc && Keyboard.Consume(Key.Escape)) Press(ui.gameScreen.buttonSettings);
    }

    /// <summary>Moves the ring to the next (or previous) button that can be pressed, in the order they are laid out.</summary>
    private void Cycle(Node top, bool back)
    {
        _buttons.Clear();
        top.GameObject.GetComponentsInChildren(_buttons);
        _buttons.RemoveAll(b => !IsPressable(b));
        if (_buttons.Count == 0) return;
        int at = Focused is { } f ? _buttons.IndexOf(f) : -1;
        int next = at < 0 ? (back ? _buttons.Count - 1 : 0) : (at + (back ? -1 : 1) + _buttons.Count) % _buttons.Count;
        Ring().Show(_buttons[next]);
    }

    /// <summary>The screens and popups, each a child of the screens canvas; the later child draws on top.</summary>
    private Node[] Layers() => _layers ??= new Node[]
    {
        ui.homeScreen, ui.gameScreen, ui.winScreen, ui.collectionScreen, ui.challenges,
        ui.popupTimeUp, ui.popupFailed, ui.popupChallengeFailed, ui.popupSpecialLevel, ui.popupChallengeUnlocked,
        ui.popupGift, ui.popupRate, ui.popupSettings,
    };

    /// <summary>The open popup or screen drawn on top of the others, or null when none is open.</summary>
    private Node? Topmost()
    {
        Node? top = null;
        int at = -1;
        foreach (var layer in Layers())
        {
            if (layer == null || !layer || !Open(layer)) continue;
            int i = layer.Transform.SiblingIndex;
            if (i > at)
            {
                top = layer;
                at = i;
            }
        }
        return top;
    }

    private bool IsPopup(Node layer) =>
        layer != ui.homeScreen && layer != ui.gameScreen && layer != ui.winScreen && layer != ui.collectionScreen && layer != ui.challenges;

    /// <summary>The popup's main button (Enter) and its way out (Esc); either may be null.</summary>
    private void MainAndBack(Node popup, out Foundation.Button? main, out Foundation.Button? back)
    {
        main = back = null;
        if (popup == ui.popupSettings) main = back = ui.popupSettings.buttonContinue;
        else if (popup == ui.popupRate) main = ui.popupRate.buttonRate;
        else if (popup == ui.popupGift) { main = ui.popupGift.buttonGetIt; back = ui.popupGift.buttonClose; }
        else if (popup == ui.popupChallengeFailed) { main = ui.popupChallengeFailed.buttonTryAgain; back = ui.popupChallengeFailed.buttonLoseIt; }
        else if (popup == ui.popupFailed) main = back = ui.popupFailed.buttonTryAgain;
        else if (popup == ui.popupTimeUp) { main = ui.popupTimeUp.addMoreTimeButton; back = ui.popupTimeUp.buttonLoseIt; }
    }

    private static bool Open(Node layer) => layer.GameObject.ActiveInHierarchy;

    private static bool IsPressable(Foundation.Button? button) => button != null && button && button.GameObject.ActiveInHierarchy && button.interactable;

    private static void Press(Foundation.Button? button)
    {
        if (!IsPressable(button)) return;
        button!.pointerClick.Invoke();
    }
}
