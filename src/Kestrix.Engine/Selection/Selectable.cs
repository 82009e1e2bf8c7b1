namespace Kestrix.Engine.Selection;

/// <summary>
/// Something a finger can pick: a <see cref="TouchSelector"/> selects it when a press hits one of its colliders
/// (on its object or children) and deselects it when that finger lifts. Disabled, it cannot be picked.
/// Notifications, in order: <see cref="Selected"/> and <see cref="SelectedByFinger"/> on the press;
/// <see cref="FingerUp"/> then <see cref="Deselected"/> on the release.
/// </summary>
public sealed class Selectable : Component
{
    public bool IsSelected { get; private set; }

    /// <summary>The finger that selected it, while selected.</summary>
    public SelectFinger? SelectingFinger { get; private set; }

    public event Action<Selectable>? Selected;
    public event Action<Selectable, SelectFinger>? SelectedByFinger;
    public event Action<Selectable, SelectFinger>? FingerUp;
    public event Action<Selectable>? Deselected;

    /// <summary>
    /// Selects it with a pointer other than the finger (the keyboard), with the same notifications as a pick;
    /// false when it is disabled, inactive or already selected. <see cref="Deselect"/> ends it as a release would.
    /// </summary>
    public bool SelectBy(SelectFinger pointer)
    {
        if (IsSelected || !IsActiveAndEnabled) return false;
        Select(pointer);
        return true;
    }

    internal void Select(SelectFinger finger)
    {
        if (IsSelected) return;
        IsSelected = true;
        SelectingFinger = finger;
        Selected?.Invoke(this);
        SelectedByFinger?.Invoke(this, finger);
    }

    /// <summary>Switched off while held, it lets go without notifications: whoever disabled it has taken over.</summary>
    protected override void OnDisable()
    {
        if (!IsSelected) return;
        IsSelected = false;
        SelectingFinger = null;
        TouchSelector.Forget(this);
    }

    /// <summary>Ends the selection (finger lifted or selector switched off).</summary>
    public void Deselect()
    {
        if (!IsSelected) return;
        var finger = SelectingFinger!;
        IsSelected = false;
        SelectingFinger = null;
        TouchSelector.Forget(this);
        FingerUp?.Invoke(this, finger);
        Deselected?.Invoke(this);
    }
}
