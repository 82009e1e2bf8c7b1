namespace Kestrix.Engine.UI;

/// <summary>A standard clickable button: darkens its graphic while held, invokes <see cref="OnClick"/> on a click.</summary>
public sealed class UiButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerExitHandler
{
    private bool _held;
    public bool Interactable { get; set; } = true;
    public event Action? OnClick;
    public Graphic? TargetGraphic { get; set; }
    public Color PressedTint { get; set; } = new(0.85f, 0.85f, 0.85f, 1f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.7f);

    public bool IsHeld => _held;
    public bool CanInteract => Interactable && CanvasGroup.EffectiveInteractable(Transform);

    /// <summary>Tint the renderer multiplies into the target graphic.</summary>
    public Color CurrentTint => !CanInteract ? DisabledTint : _held ? PressedTint : Color.White;

    protected override void Awake() => TargetGraphic ??= GetComponent<Graphic>();

    public void OnPointerDown(PointerEventData e) => _held = CanInteract;
    public void OnPointerUp(PointerEventData e) => _held = false;
    public void OnPointerExit(PointerEventData e) => _held = false;

    public void OnPointerClick(PointerEventData e)
    {
        if (CanInteract) OnClick?.Invoke();
    }

    /// <summary>Runs the click as if the player had tapped the button (autoplay and tests use the finger instead where they can).</summary>
    public void Click()
    {
        if (CanInteract) OnClick?.Invoke();
    }

    /// <summary>Clears a stuck pressed state (focus lost mid-press).</summary>
    public void ResetState() => _held = false;

    protected override void OnDisable() => _held = false;
}
