using System.Numerics;

namespace Kestrix.Engine.UI;

/// <summary>
/// Scrolls a <see cref="Content"/> rectangle inside this object's rectangle (the viewport): dragged by the
/// finger, turned by the mouse wheel, gliding on after a fling with exponentially decaying speed, pulled past
/// an edge with growing resistance and springing back when let go. Put a <see cref="UiMask"/> on the
/// viewport to clip the content, and a raycast target so drags on empty space reach it.
/// <para>
/// The content hangs from the viewport's top-left corner (pivot (0, 1), anchored at the top). The scroll
/// <see cref="Offset"/> is how far it has moved: x to the right, y downwards, from 0 to <see cref="MaxOffset"/>.
/// Movement runs on unscaled time, so a list in a popup scrolls while the game is paused.
/// </para>
/// </summary>
public sealed class UiScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _offset;
    private Vector2 _velocity;
    private Vector2 _previousOffset;
    private Vector2 _dragStartOffset;
    private Vector2 _dragStartLocal;
    private bool _dragging;
    private Vector2 _jumpFrom, _jumpTo;
    private float _jumpDuration, _jumpElapsed;
    private bool _jumping;

    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    /// <summary>Keep gliding after a fling.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the glide's speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>About how long (seconds) content pulled past an edge takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    /// <summary>Canvas units one notch of the mouse wheel scrolls.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    /// <summary>Scroll position: x right, y down, in canvas units.</summary>
    public Vector2 Offset => _offset;
    /// <summary>Speed of the scroll position in canvas units per second.</summary>
    public Vector2 Velocity => _velocity;
    public bool IsDragging => _dragging;
    /// <summary>True while a timed <see cref="ScrollTo"/> runs.</summary>
    public bool IsJumping => _jumping;

    /// <summary>Raised whenever the scroll position changed.</summary>
    public event Action<Vector2>? OffsetChanged;

    public Vector2 ViewSize => RectTransform?.Size ?? Vector2.Zero;

    public Vector2 MaxOffset
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            return Vector2.Max(Vector2.Zero, Content.Size - ViewSize);
        }
    }

    /// <summary>Moves to a position at once (kept inside the range), stopping any glide or timed scroll.</summary>
    public void SetOffset(Vector2 offset)
    {
        StopMovement();
        Apply(Vector2.Clamp(offset, Vector2.Zero, MaxOffset));
    }

    /// <summary>Scrolls to a position (kept inside the range) at a steady speed over <paramref name="duration"/> seconds; 0 jumps at once.</summary>
    public void ScrollTo(Vector2 offset, float duration)
    {
        var target = Vector2.Clamp(offset, Vector2.Zero, MaxOffset);
        if (duration <= 0)
        {
            SetOffset(target);
            return;
        }
        StopMovement();
        _jumpFrom = _offset;
        _jumpTo = target;
        _jumpDuration = duration;
        _jumpElapsed = 0;
        _jumping = true;
    }

    public void StopMovement()
    {
        _velocity = Vector2.Zero;
        _jumping = false;
    }

    public void OnInitializePotentialDrag(PointerEventData e) => StopMovement();

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null) return;
        StopMovement();
        _dragging = true;
        _dragStartOffset = _offset;
        _previousOffset = _offset;
        // The drag is measured from where the press began, so the threshold's distance is not lost.
        _dragStartLocal = ToLocal(e.PressCanvasPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null) return;
        Vector2 moved = ToLocal(e.CanvasPosition) - _dragStartLocal;
        // Finger up pulls the content up (further down the list); finger right pulls it right (back to the start).
        var raw = _dragStartOffset + new Vector2(Horizontal ? -moved.X : 0, Vertical ? moved.Y : 0);
        var max = MaxOffset;
        var view = ViewSize;
        Apply(new Vector2(Horizontal ? Stretch(raw.X, max.X, view.X) : _offset.X, Vertical ? Stretch(raw.Y, max.Y, view.Y) : _offset.Y));
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null || _dragging) return; // the finger has the content
        StopMovement();
        // Wheel away from the user goes back up the list; a vertical wheel scrolls a horizontal-only view.
        Vector2 d = e.ScrollDelta * ScrollSensitivity;
        var o = _offset;
        if (Vertical) o.Y -= d.Y;
        if (Horizontal) o.X += Vertical ? d.X : d.X - d.Y;
        Apply(Vector2.Clamp(o, Vector2.Zero, MaxOffset));
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0 || Content == null) return;
        if (_jumping)
        {
            _jumpElapsed += dt;
            float t = MathF.Min(1f, _jumpElapsed / _jumpDuration);
            Apply(Vector2.Lerp(_jumpFrom, _jumpTo, t));
            if (t >= 1f) _jumping = false;
            return;
        }
        if (_dragging)
        {
            // Smoothed speed of the finger's last frames: what a fling carries on with.
            var now = (_offset - _previousOffset) / dt;
            _velocity = Vector2.Lerp(_velocity, now, MathF.Min(1f, dt * 10f));
            _previousOffset = _offset;
            return;
        }
        var max = MaxOffset;
        float x = Horizontal ? Glide(_offset.X, max.X, ref _velocity.X, dt) : _offset.X;
        float y = Vertical ? Glide(_offset.Y, max.Y, ref _velocity.Y, dt) : _offset.Y;
        Apply(new Vector2(x, y));
    }

    /// <summary>One axis left to itself: springs back inside the range, else glides and slows down.</summary>
    private float Glide(float o, float max, ref float v, float dt)
    {
        if (o < 0 || o > max)
        {
            float target = o < 0 ? 0 : max;
            o = SmoothDamp(o, target, ref v, Elasticity, dt);
            if (MathF.Abs(o - target) < 0.5f)
            {
                v = 0;
                return target;
            }
            return o;
        }
        if (!Inertia || v == 0)
        {
            v = 0;
            return o;
        }
        v *= MathF.Pow(DecelerationRate, dt);
        if (MathF.Abs(v) < 1f) v = 0;
        return o + v * dt;
    }

    /// <summary>Pulled past an edge, the content moves less and less: at most one view size however far the finger goes.</summary>
    internal static float Stretch(float raw, float max, float view)
    {
        if (raw < 0) return -Rubber(-raw, view);
        if (raw > max) return max + Rubber(raw - max, view);
        return raw;
    }

    internal static float Rubber(float over, float view) =>
        view <= 0 ? 0 : (1 - 1 / (over * 0.55f / view + 1)) * view;

    /// <summary>A critically damped spring toward <paramref name="target"/> that never overshoots it.</summary>
    internal static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * decay;
        float output = target + (change + temp) * decay;
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = 0;
        }
        return output;
    }

    private Vector2 ToLocal(Vector2 canvasPoint)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) return canvasPoint;
        return Vector2.Transform(canvasPoint, inv);
    }

    private void Apply(Vector2 offset)
    {
        if (offset == _offset && Content != null && Content.AnchoredPosition == new Vector2(-offset.X, offset.Y)) return;
        _offset = offset;
        if (Content != null) Content.AnchoredPosition = new Vector2(-offset.X, offset.Y);
        OffsetChanged?.Invoke(offset);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        StopMovement();
    }
}
