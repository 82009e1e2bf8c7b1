/*
 * Turns pointer events into button feedback: each handler checks interactable, runs its listeners,
 * then changes the sprite, starts a scale animation and raises the shared event. A press sets
 * active and shifts the child content; release, exit or disabling shifts it back, with
 * isContentMoved recording whether a shift is outstanding. While active and interactable are both
 * true, Update keeps invoking pointerMove. Sprites and scales left unset cause no visual change.
 */
using Kestrix.Engine;
using System.Numerics;
using Kestrix.Engine.Rendering;
using Kestrix.Engine.UI;

namespace Kestrix.Game.Foundation;

/// <summary>A list of handlers bound to a button event.</summary>
public sealed class HandlerList
{
    private readonly List<Action> _handlers = new();
    public void AddListener(Action a) => _handlers.Add(a);
    /// <summary>
    /// Takes out only the first equal handler, so one added twice must be removed twice; an unknown
    /// handler is ignored.
    /// </summary>
    public void RemoveListener(Action a) => _handlers.Remove(a);
    public void RemoveAllListeners() => _handlers.Clear();
    public int Count => _handlers.Count;

    public void Invoke()
    {
        // A handler may reload the scene or rebind; run over a copy.
        if (_handlers.Count == 0) return;
        // Handlers run in the order added. One removed during the run is still called this time,
        // and one added waits for the next Invoke.
        var copy = _handlers.ToArray();
        foreach (var h in copy) h();
    }
}

public sealed class ButtonScaleParameter
{
    /// <summary>
    /// Zero, the default, means no animation for that event.
    /// </summary>
    public double scale;
    public double time;

    public ButtonScaleParameter() { }
    public ButtonScaleParameter(double scale, double time)
    {
        this.scale = scale;
        this.time = time;
    }
}

public sealed class ButtonSprites
{
    /// <summary>
    /// A null entry leaves the current picture in place.
    /// </summary>
    public Sprite? onPointerEnter, onPointerExit, onPointerDown, onPointerUp, onPointerClick, onSelect, onDisabled, onEnabled;
}

public sealed class ButtonScales
{
    public ButtonScaleParameter onPointerEnter = new(), onPointerExit = new(), onPointerDown = new(), onPointerUp = new(), onPointerClick = new(), onSelect = new();
}

/// <summary>
/// The game's button: pointer events from the engine's UI layer drive sprites, scale animations, content
/// offset and handler lists, and raise the bus's button events unless <see cref="disableStaticHandlers"/>.
/// </summary>
public class Button : Node, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IInteractableElement
{
    public bool disableStaticHandlers;
    public bool interactable = true;
    /// <summary>
    /// True from press to release or disabling, even if the press came while interactable was
    /// false.
    /// </summary>
    public bool active;
    public ButtonSprites buttonSprites = new();
    public ButtonScales buttonScale = new();
    public HandlerList pointerClick = new();
    public HandlerList pointerUp = new();
    public HandlerList pointerDown = new();
    /// <summary>
    /// Invoked on every Update of a held, interactable button, whether or not the pointer has
    /// moved.
    /// </summary>
    public HandlerList pointerMove = new();
    public bool isDependentContent = true;
    /// <summary>
    /// Must stay the same while content is shifted, because the way back subtracts the current
    /// value: with −8, a child at y 20 goes to 12 and returns to 20.
    /// </summary>
    public Vector3 contentOffset = new(0, -8, 0);
    public bool isContentMoved;

    bool IInteractableElement.IsInteractable => interactable;

    public virtual void OnPointerDown(PointerEventData e)
    {
        active = true;
        if (interactable)
        {
            // Listeners run before the visuals, and interactable is not read again, so a listener
            // that switches the button off does not cancel the rest of this press.
            pointerDown.Invoke();
            ShowSprite(buttonSprites.onPointerDown);
            ScaleAnimation(buttonScale.onPointerDown);
            if (isDependentContent)
            {
                MoveContent(contentOffset);
                isContentMoved = true;
            }
            if (!disableStaticHandlers) Events.OnButtonDown();
        }
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        active = false;
        if (interactable)
        {
            pointerUp.Invoke();
            ShowSprite(buttonSprites.onPointerUp);
            ScaleAnimation(buttonScale.onPointerUp);
            RestoreContent();
            if (!disableStaticHandlers) Events.OnButtonUp();
        }
        // Switched off while held: the content still goes back, or every later press would add to the drift.
        else RestoreContent();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!interactable) return;
        pointerClick.Invoke();
        ShowSprite(buttonSprites.onPointerClick);
        ScaleAnimation(buttonScale.onPointerClick);
        if (!disableStaticHandlers) Events.OnButtonClicked();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        // Needs a held press, so merely hovering changes nothing.
        if (!active || !interactable) return;
        ShowSprite(buttonSprites.onPointerEnter);
        ScaleAnimation(buttonScale.onPointerEnter);
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        if (!active || !interactable) return;
        ShowSprite(buttonSprites.onPointerExit);
        ScaleAnimation(buttonScale.onPointerExit);
        // Content returns but active stays true, so pointerMove goes on outside the button; coming
        // back in does not shift the content again.
        RestoreContent();
    }

    protected override void Update()
    {
        if (active && interactable) pointerMove.Invoke();
    }

    // A button hidden while held hears no release: the press ends here, content back in place.
    protected override void OnDisable()
    {
        base.OnDisable();
        active = false;
        RestoreContent();
    }

    public virtual void EnableInteractions() => SetInteractions(true);

    public virtual void DisableInteractions() => SetInteractions(false);

    public virtual void SetInteractions(bool flag)
    {
        // Leaves active alone, so a button switched on again while held resumes pointerMove
        // without a new press.
        interactable = flag;
        ShowSprite(flag ? buttonSprites.onEnabled : buttonSprites.onDisabled);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) return;
        var standard = GetComponent<UiButton>();
        if (standard != null)
        {
            standard.Enabled = false;
            standard.Enabled = true;
            standard.ResetState();
        }
    }

    private void RestoreContent()
    {
        // The flag makes repeated calls harmless: exit followed by release moves the content back
        // once.
        if (isDependentContent && isContentMoved)
        {
            MoveContent(-contentOffset);
            isContentMoved = false;
        }
    }

    private void MoveContent(Vector3 offset)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            // Only direct children are moved; UI children shift by anchored position, others by
            // local position.
            if (child is RectTransform rt) rt.AnchoredPosition3D += offset;
            else child.LocalPosition += offset;
        }
    }

    private void ShowSprite(Sprite? sprite)
    {
        if (sprite == null) return;
        var image = GetComponent<UiImage>();
        if (image != null) image.Sprite = sprite;
    }

    private void ScaleAnimation(ButtonScaleParameter p)
    {
        if (p.scale == 0) return;
        // Stops the previous animation under the same id first, so a quick release does not
        // compete with the press animation over the scale.
        StopTween(ButtonAnimationId, false);
        // On unscaled time: a button on a popup that holds the game's time still answers the finger.
        Sequence(Scale(p.time, p.scale), Name(ButtonAnimationId))?.SetUpdate(true);
    }
}
