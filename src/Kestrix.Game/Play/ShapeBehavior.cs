using Kestrix.Engine.Selection;
using Kestrix.Game.Foundation;

namespace Kestrix.Game.Play;

/// <summary>
/// Binds a shape to the selectable component on its object or nearest parent. The show and hide hooks bind and
/// unbind instead of the node's usual ones, so hiding a shape leaves its tweens running.
/// </summary>
public abstract class ShapeBehavior : Node
{
    public Selectable? selectable;

    /// <summary>The bound selectable; binds first when nothing is bound.</summary>
    public Selectable? Selectable
    {
        get
        {
            if (selectable == null) Register();
            return selectable;
        }
    }

    protected override void OnEnable() => Register();

    protected override void Start()
    {
        if (selectable == null) Register();
    }

    protected override void OnDisable() => Unregister();

    public void Register() => Register(GetComponentInParent<Selectable>());

    public void Register(Selectable? newSelectable)
    {
        if (ReferenceEquals(newSelectable, selectable) && newSelectable != null) return;
        Unregister();
        if (newSelectable == null) return;
        selectable = newSelectable;
        selectable.Selected += OnSelected;
        selectable.SelectedByFinger += OnSelectedSelectFinger;
        selectable.FingerUp += OnSelectedSelectFingerUp;
        selectable.Deselected += OnDeselected;
    }

    public void Unregister()
    {
        if (selectable is null) return;
        selectable.Selected -= OnSelected;
        selectable.SelectedByFinger -= OnSelectedSelectFinger;
        selectable.FingerUp -= OnSelectedSelectFingerUp;
        selectable.Deselected -= OnDeselected;
        selectable = null;
    }

    public virtual void OnSelected(Selectable select) { }

    public virtual void OnSelectedSelectFinger(Selectable select, SelectFinger finger) { }

    public virtual void OnSelectedSelectFingerUp(Selectable select, SelectFinger finger) { }

    public virtual void OnDeselected(Selectable select) { }
}
