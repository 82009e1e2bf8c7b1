using System.Numerics;

namespace Kestrix.Engine.UI;

/// <summary>What a UI handler learns of the finger.</summary>
public sealed class PointerEventData
{
    /// <summary>Screen point, pixels, lower-left origin.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Point on the canvas, reference units, centre origin.</summary>
    public Vector2 CanvasPosition { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public GameObject? PressTarget { get; internal set; }
    public GameObject? HitTarget { get; internal set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }

/// <summary>
/// Routes the finger to UI: the topmost raycast target under the point wins; down, up and click go to the
/// nearest ancestor (itself included) that handles them. A click fires on release over the same click
/// handler that took the press. What no UI element takes goes to the 3D selection layer.
/// </summary>
public static class UiPointer
{
    private static readonly PointerEventData Data = new();
    private static readonly List<Graphic> Scratch = new();
    private static GameObject? _pressDown;
    private static GameObject? _pressClick;
    private static GameObject? _pressDrag;
    private static GameObject? _hovered;

    /// <summary>The UI object under the point last pressed, if any.</summary>
    public static GameObject? PressedObject => _pressDown ?? _pressClick;

    /// <summary>True while the finger went down on a UI element and has not been released.</summary>
    public static bool IsPressOnUi { get; private set; }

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
                if (Scratch[i].RectTransform!.ContainsCanvasPoint(cp)) return Scratch[i].GameObject;
        }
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
        var hit = HitTest(p);
        Fill(p, hit);
        Data.PressPosition = p;
        IsPressOnUi = hit != null;
        UpdateHover(hit);
        if (hit == null) return false;
        FindHandler<IPointerDownHandler>(hit, out _pressDown);
        FindHandler<IPointerClickHandler>(hit, out _pressClick);
        FindHandler<IDragHandler>(hit, out _pressDrag);
        Data.PressTarget = _pressDown ?? _pressClick ?? hit;
        SendAll<IPointerDownHandler>(_pressDown, static (h, d) => h.OnPointerDown(d));
        return true;
    }

    internal static void HandleMove(Vector2 p)
    {
        var hit = HitTest(p);
        Fill(p, hit);
        UpdateHover(hit);
        if (_pressDrag != null && _pressDrag.ActiveInHierarchy)
        {
            var drag = FindHandler<IDragHandler>(_pressDrag, out _);
            drag?.OnDrag(Data);
        }
    }

    internal static void HandleHold() { }

    internal static void HandleRelease(Vector2 p)
    {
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
        _pressDown = _pressClick = _pressDrag = null;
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

    static UiPointer() => StaticReset.Register(Reset);

    private static void Reset()
    {
        _pressDown = _pressClick = _pressDrag = _hovered = null;
        IsPressOnUi = false;
    }
}
