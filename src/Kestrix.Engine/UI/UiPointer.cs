using System.Numerics;

namespace Kestrix.Engine.UI;

/// <summary>
/// Routes the finger to UI: the topmost raycast target under the point wins; down, up and click go to the
/// nearest ancestor (itself included) that handles them. A click fires on release over the same click
/// handler that took the press. What no UI element takes goes to the 3D selection layer.
/// <para>
/// A press that moves more than <see cref="DragThreshold"/> canvas units from where it began, with a drag
/// handler on the pressed element or an ancestor, becomes a drag: begin, drag on every move, end at the
/// release. The drag cancels the click: the pressed element hears its release at once and no click follows.
/// Without a drag handler the press stays a press (a button outside any scroll view still clicks after a
/// sloppy tap). The threshold is in canvas units so it is the same share of the screen in any window
/// (20 units: 10 pixels in the 540 x 960 window, 20 at full HD).
/// </para>
/// The mouse wheel goes to the nearest scroll handler of the topmost element under the pointer.
/// </summary>
public static class UiPointer
{
    /// <summary>How far (canvas units) a press must travel before it becomes a drag.</summary>
    public const float DragThreshold = 20f;

    private static readonly PointerEventData Data = new();
    private static readonly List<Graphic> Scratch = new();
    private static GameObject? _pressDown;
    private static GameObject? _pressClick;
    private static GameObject? _pressDrag;
    private static GameObject? _hovered;
    private static bool _dragging;
    private static bool _swallowed;
    private static Vector2 _lastCanvas;

    /// <summary>The UI object under the point last pressed, if any.</summary>
    public static GameObject? PressedObject => _pressDown ?? _pressClick;

    /// <summary>True while the finger went down on a UI element and has not been released.</summary>
    public static bool IsPressOnUi { get; private set; }

    /// <summary>Presses taken by nobody because a screen or popup had just been shown or hidden.</summary>
    public static int SwallowedPresses { get; private set; }

    /// <summary>Topmost raycast target under a screen point, or null.</summary>
    public static GameObject? HitTest(Vector2 screenPoint)
    {
        Vector2 cp = Screen.ScreenToCanvas(screenPoint);
        var canvases = Canvas.Active;
        for (int ci = canvases.Count - 1; ci >= 0; ci--)
        {
            var canvas = canvases[ci];
            if (!canvas.IsActiveAndEnabled) continue;
            Scratch.Clear();
            Collect(canvas.Transform, Scratch, cp, true);
            for (int i = Scratch.Count - 1; i >= 0; i--)
            {
                if (!Scratch[i].RectTransform!.ContainsCanvasPoint(cp)) continue;
                var hit = Scratch[i].GameObject;
                Scratch.Clear();
                return hit;
            }
        }
        // Left filled, the scratch list would keep the last screen's graphics (and a destroyed scene) alive.
        Scratch.Clear();
        return null;
    }

    private static void Collect(Transform t, List<Graphic> into, Vector2 cp, bool insideMask)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        var rt = t as RectTransform;
        if (rt != null && go.GetComponent<UiMask>() != null && !rt.ContainsCanvasPoint(cp)) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled && !group.BlocksRaycasts) return;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.Enabled && g.RaycastTarget && rt != null) { into.Add(g); break; }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into, cp, insideMask);
    }

    private static T? FindHandler<T>(GameObject? from, out GameObject? owner) where T : class
    {
        for (var t = from?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T h && comps[i].IsActiveAndEnabled)
                {
                    owner = t.GameObject;
                    return h;
                }
            }
        }
        owner = null;
        return null;
    }

    /// <summary>
    /// Sends an event to every active handler on the object, in component order: a game button and a standard
    /// button on one object both hear it. Taken from a snapshot, since a handler may change the object.
    /// </summary>
    private static void SendAll<T>(GameObject? owner, Action<T, PointerEventData> send) where T : class
    {
        if (owner == null) return;
        var comps = owner.ComponentList;
        T? only = null;
        List<Component>? more = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            if (only == null) only = h;
            else (more ??= new List<Component>()).Add(comps[i]);
        }
        if (only == null) return;
        send(only, Data);
        if (more == null) return;
        foreach (var c in more)
            if (c.IsActiveAndEnabled) send((T)(object)c, Data);
    }

    private static void Fill(Vector2 p, GameObject? hit)
    {
        Data.Position = p;
        Data.CanvasPosition = Screen.ScreenToCanvas(p);
        Data.HitTarget = hit;
    }

    internal static bool HandlePress(Vector2 p)
    {
        // What is under the pointer has just changed: this press belongs to no screen, and nothing under it
        // (UI or the 3D layer) hears it, down to its release.
        _swallowed = UiLayer.IsSettling;
        if (_swallowed)
        {
            _pressDown = _pressClick = _pressDrag = null;
            Data.Dragging = _dragging = false;
            IsPressOnUi = true;
            SwallowedPresses++;
            return true;
        }
        var hit = HitTest(p);
        Fill(p, hit);
        Data.PressPosition = p;
        Data.PressCanvasPosition = Data.CanvasPosition;
        Data.CanvasDelta = Vector2.Zero;
        Data.Dragging = _dragging = false;
        _lastCanvas = Data.CanvasPosition;
        IsPressOnUi = hit != null;
        UpdateHover(hit);
        if (hit == null) return false;
        FindHandler<IPointerDownHandler>(hit, out _pressDown);
        FindHandler<IPointerClickHandler>(hit, out _pressClick);
        FindHandler<IDragHandler>(hit, out _pressDrag);
        Data.PressTarget = _pressDown ?? _pressClick ?? hit;
        SendAll<IInitializePotentialDragHandler>(_pressDrag, static (h, d) => h.OnInitializePotentialDrag(d));
        SendAll<IPointerDownHandler>(_pressDown, static (h, d) => h.OnPointerDown(d));
        return true;
    }

    internal static void HandleMove(Vector2 p)
    {
        if (_swallowed) return;
        var hit = HitTest(p);
        Fill(p, hit);
        Data.CanvasDelta = Data.CanvasPosition - _lastCanvas;
        _lastCanvas = Data.CanvasPosition;
        UpdateHover(hit);
        if (_pressDrag == null || !_pressDrag.ActiveInHierarchy) return;
        if (!_dragging)
        {
            if (Vector2.Distance(Data.CanvasPosition, Data.PressCanvasPosition) <= DragThreshold) return;
            BeginDrag();
            if (_pressDrag == null || !_pressDrag.ActiveInHierarchy) return;
        }
        SendAll<IDragHandler>(_pressDrag, static (h, d) => h.OnDrag(d));
    }

    /// <summary>The press becomes a drag: the pressed element is released without a click, the drag owner begins.</summary>
    private static void BeginDrag()
    {
        Data.Dragging = _dragging = true;
        var down = _pressDown;
        _pressDown = null;
        _pressClick = null;
        if (down != null && !down.IsDestroyed)
        {
            FindHandler<IPointerUpHandler>(down, out var upOwner);
            SendAll<IPointerUpHandler>(upOwner, static (h, d) => h.OnPointerUp(d));
        }
        SendAll<IBeginDragHandler>(_pressDrag, static (h, d) => h.OnBeginDrag(d));
    }

    internal static void HandleHold() { }

    internal static void HandleScroll(Vector2 p, Vector2 notches)
    {
        var hit = HitTest(p);
        if (hit == null) return;
        var saved = Data.HitTarget;
        Fill(p, hit);
        Data.ScrollDelta = notches;
        FindHandler<IScrollHandler>(hit, out var owner);
        SendAll<IScrollHandler>(owner, static (h, d) => h.OnScroll(d));
        Data.ScrollDelta = Vector2.Zero;
        Data.HitTarget = saved;
    }

    internal static void HandleRelease(Vector2 p)
    {
        if (_swallowed)
        {
            _swallowed = false;
            IsPressOnUi = false;
            return;
        }
        var hit = HitTest(p);
        Fill(p, hit);
        if (_pressDown != null && !_pressDown.IsDestroyed)
        {
            FindHandler<IPointerUpHandler>(_pressDown, out var upOwner);
            SendAll<IPointerUpHandler>(upOwner, static (h, d) => h.OnPointerUp(d));
        }
        if (_pressClick != null && !_pressClick.IsDestroyed && _pressClick.ActiveInHierarchy)
        {
            var click = FindHandler<IPointerClickHandler>(hit, out var clickOwner);
            if (click != null && ReferenceEquals(clickOwner, _pressClick))
                SendAll<IPointerClickHandler>(clickOwner, static (h, d) => h.OnPointerClick(d));
        }
        if (_dragging && _pressDrag != null && !_pressDrag.IsDestroyed && _pressDrag.ActiveInHierarchy)
            SendAll<IEndDragHandler>(_pressDrag, static (h, d) => h.OnEndDrag(d));
        _pressDown = _pressClick = _pressDrag = null;
        Data.Dragging = _dragging = false;
        IsPressOnUi = false;
    }

    private static void UpdateHover(GameObject? hit)
    {
        if (ReferenceEquals(hit, _hovered)) return;
        // Exit everything left, enter everything newly under the point (ancestors shared by both stay).
        var old = _hovered;
        _hovered = hit;
        for (var t = old?.Transform; t != null; t = t.Parent)
        {
            if (hit != null && hit.Transform.IsChildOf(t)) break;
            if (t.GameObject.IsDestroyed) continue;
            foreach (var c in t.GameObject.ComponentList)
                if (c is IPointerExitHandler ex && c.IsActiveAndEnabled) ex.OnPointerExit(Data);
        }
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (old != null && !old.IsDestroyed && old.Transform.IsChildOf(t)) break;
            foreach (var c in t.GameObject.ComponentList)
                if (c is IPointerEnterHandler en && c.IsActiveAndEnabled) en.OnPointerEnter(Data);
        }
    }

    /// <summary>Drops what a scene load destroyed: held on, it would keep the whole old scene alive.</summary>
    internal static void ForgetDestroyed()
    {
        if (_pressDown is { IsDestroyed: true }) _pressDown = null;
        if (_pressClick is { IsDestroyed: true }) _pressClick = null;
        if (_pressDrag is { IsDestroyed: true }) _pressDrag = null;
        if (_hovered is { IsDestroyed: true }) _hovered = null;
        if (Data.PressTarget is { IsDestroyed: true }) Data.PressTarget = null;
        if (Data.HitTarget is { IsDestroyed: true }) Data.HitTarget = null;
    }

    static UiPointer() => StaticReset.Register(Reset);

    private static void Reset()
    {
        _pressDown = _pressClick = _pressDrag = _hovered = null;
        _dragging = _swallowed = false;
        IsPressOnUi = false;
        SwallowedPresses = 0;
        _lastCanvas = default;
    }
}
