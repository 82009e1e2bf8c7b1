/*
 * Holds one boolean that a click flips through IsOn, whose setter stores it, updates the
 * checkmark, then notifies listeners.
 */
namespace Kestrix.Engine.UI;

/// <summary>An on/off switch; its <see cref="Checkmark"/> is shown while on.</summary>
public sealed class UiToggle : Component, IPointerClickHandler
{
    private bool _isOn = true;
    public bool Interactable { get; set; } = true;
    public GameObject? Checkmark { get; set; }
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            // Setting the same value again raises no event but still reapplies the checkmark,
            // which may have been assigned since.
            if (_isOn == value) { Refresh(); return; }
            _isOn = value;
            Refresh();
            // Raised last, so a listener already reads the new IsOn.
            OnValueChanged?.Invoke(value);
        }
    }

    /// <summary>Sets the state without notifying listeners.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Refresh();
    }

    private void Refresh() => Checkmark?.SetActive(_isOn);

    protected override void Start() => Refresh();

    public void OnPointerClick(PointerEventData e)
    {
        if (Interactable && CanvasGroup.EffectiveInteractable(Transform)) IsOn = !IsOn;
    }
}
