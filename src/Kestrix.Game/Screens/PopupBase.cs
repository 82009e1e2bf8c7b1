using Kestrix.Game.Foundation;

namespace Kestrix.Game.Screens;

/// <summary>
/// What every popup is: a layer over the screens with one main button (Enter presses it), one way out (Esc;
/// none where leaving would throw something away) and a place in the screen manager's stack, taken when it is
/// shown and left when it is hidden. The keys, the lessons, the monkey and the autoplayer ask that stack what
/// is on top instead of listing popups themselves.
/// </summary>
public abstract class PopupBase : Node
{
    /// <summary>The button Enter presses.</summary>
    public abstract Foundation.Button? MainButton { get; }

    /// <summary>The button Esc presses; null when the popup has no way out that keeps what it offers.</summary>
    public virtual Foundation.Button? WayOut => null;

    /// <summary>Esc simply closes it: it holds nothing that closing would lose.</summary>
    public virtual bool EscCloses => false;

    protected override void OnEnable()
    {
        base.OnEnable();
        UIManager.Instance?.OnPopupShown(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (UIManager.Instance is { } ui) ui.OnPopupHidden(this);
    }
}
