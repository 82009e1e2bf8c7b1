using Kestrix.Engine;
using Kestrix.Engine.Input;
using Kestrix.Game.Foundation;
using Kestrix.Game.Play;

namespace Kestrix.Game.Screens;

/// <summary>
/// The keyboard, as a desktop player expects it: Esc opens and closes the settings during play and otherwise
/// takes the way out of the topmost popup or leaves a list; Tab and Shift+Tab move a ring between the buttons
/// of the topmost popup or screen (during play Tab is the tray's); Enter presses the ringed button, else the
/// main button of the topmost popup, or plays on from the win and home screens (H, the hint, is the hint
/// shortcut's). A key does what a tap on the button on screen would do, and nothing while that button is
/// hidden. A touch or click takes the ring away.
/// </summary>
public sealed class ScreenKeys : Component
{
    public UIManager ui = null!;
    private FocusRing? _ring;
    private Node[]? _screens;
    private readonly List<Foundation.Button> _buttons = new();

    /// <summary>The button the ring is round, if any.</summary>
    public Foundation.Button? Focused => _ring != null && _ring ? _ring.Target : null;

    /// <summary>Puts the ring round <paramref name="button"/> as Tab would (null hides it).</summary>
    public void Focus(Foundation.Button? button) => Ring().Show(button);

    private FocusRing Ring() => _ring != null && _ring ? _ring : _ring = FocusRing.Create(ui.Transform);

    protected override void Update()
    {
        if (Finger.PressedThisFrame) Ring().Show(null);
        var top = Topmost(out var popup, out var main, out var back);
        DropStaleRing(top);
        // What a key pressed may hide the ringed button: the ring goes with it, this frame.
        if (OnKeys(top, popup, main, back)) DropStaleRing(Topmost(out _, out _, out _));
    }

    /// <summary>The topmost popup (with its main button and way out) or screen; null while input is blocked.</summary>
    private Node? Topmost(out Node? popup, out Foundation.Button? main, out Foundation.Button? back)
    {
        main = back = null;
        popup = null;
        if (ui.blockAll.GameObject.ActiveSelf || ui.loading.GameObject.ActiveSelf) return null;
        popup = TopmostPopup(out main, out back);
        return popup ?? TopmostScreen();
    }

    private void DropStaleRing(Node? top)
    {
        if (Focused is { } f && (top == null || !IsPressable(f) || !f.Transform.IsChildOf(top.Transform))) Ring().Show(null);
    }

    /// <summary>Acts on Tab, Enter and Esc; false when none of them was pressed.</summary>
    private bool OnKeys(Node? top, Node? popup, Foundation.Button? main, Foundation.Button? back)
    {
        bool esc = Keyboard.WasPressed(Key.Escape), enter = Keyboard.WasPressed(Key.Enter), tab = Keyboard.WasPressed(Key.Tab);
        if ((!esc && !enter && !tab) || top == null) return false;
        if (tab && top != ui.gameScreen)
        {
            bool backwards = Keyboard.WasPressedShifted(Key.Tab);
            Keyboard.Consume(Key.Tab);
            Cycle(top, backwards);
        }
        if (popup != null)
        {
            Keyboard.Consume(Key.Escape);
            Keyboard.Consume(Key.Enter);
            if (enter) Press(Focused ?? main);
            else if (esc && back != null) Press(back);
            else if (esc && popup is PopupBase { EscCloses: true }) popup.Deactivate(); // nothing to lose: it simply closes
            return true;
        }
        var pressed = !enter && !esc ? null : enter && Focused is { } ringed ? ringed : ScreenButton(enter);
        if (pressed != null)
        {
            Keyboard.Consume(enter ? Key.Enter : Key.Escape);
            Press(pressed);
            return true;
        }
        var game = ui.gameScreen;
        if (!game.GameObject.ActiveInHierarchy || LevelCreator.Instance is not { level: not null } creator || creator.isWin) return true;
        if (esc && Keyboard.Consume(Key.Escape)) Press(game.buttonSettings);
        return true;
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

    /// <summary>The open popup drawn on top (null when none is), with its main button and its way out.</summary>
    private Node? TopmostPopup(out Foundation.Button? main, out Foundation.Button? back)
    {
        var top = ui.TopPopup;
        main = top?.MainButton;
        back = top?.WayOut;
        return top;
    }

    /// <summary>The open screen drawn over the others (each is a child of the screens canvas: the later child is on top).</summary>
    private Node? TopmostScreen()
    {
        _screens ??= new Node[] { ui.homeScreen, ui.gameScreen, ui.winScreen, ui.collectionScreen, ui.challenges, ui.myLevels };
        Node? top = null;
        int at = -1;
        foreach (var screen in _screens)
        {
            if (screen == null || !screen || !Open(screen) || screen.Transform.SiblingIndex <= at) continue;
            top = screen;
            at = screen.Transform.SiblingIndex;
        }
        return top;
    }

    /// <summary>Outside popups: Enter plays on from the win and home screens, Esc leaves a list.</summary>
    private Foundation.Button? ScreenButton(bool enter)
    {
        // The first lesson's full-screen "tap to continue" is a button like any other.
        if (enter && Services.TutorialsManager.Instance is { tapToContinue: { } tap } && Open(tap)) return tap;
        if (enter && Open(ui.winScreen))
            return ui.winScreen.nextStageButton.GameObject.ActiveSelf ? ui.winScreen.nextStageButton : ui.winScreen.playButton;
        if (enter && Open(ui.homeScreen)) return ui.homeScreen.playButton;
        // With a preview open, Esc closes the preview first.
        if (!enter && Open(ui.collectionScreen)) return Open(ui.collectionScreen.preview) ? ui.collectionScreen.previewBackButton : ui.collectionScreen.BackButton;
        if (!enter && Open(ui.myLevels)) return ui.myLevels.BackButton;
        if (!enter && Open(ui.challenges)) return Open(ui.challenges.preview) ? ui.challenges.previewBackButton : ui.challenges.BackButton;
        return null;
    }

    private static bool Open(Node layer) => layer.GameObject.ActiveInHierarchy;

    private static bool IsPressable(Foundation.Button? button) => button != null && button && button.GameObject.ActiveInHierarchy && button.interactable;

    private static void Press(Foundation.Button? button)
    {
        if (!IsPressable(button)) return;
        button!.pointerClick.Invoke();
    }
}
