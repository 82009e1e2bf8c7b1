using System.Numerics;
using Kestrix.Engine.Hosting;
using Kestrix.Engine.Input;
using Kestrix.Engine.Physics;
using Kestrix.Engine.Rendering;

namespace Kestrix.Engine.Selection;

/// <summary>
/// Picks <see cref="Selectable"/>s with the finger: a press that no UI element took casts a ray from the main
/// camera through the finger; the nearest collider on <see cref="LayerMask"/> with an enabled selectable above
/// it is selected until the finger lifts. Switched off (disabled), it picks nothing and lets go of what it holds.
/// The static <see cref="FingerDown"/> and <see cref="FingerUp"/> events report every press and release not
/// taken by the UI, whether or not a selector is on.
/// </summary>
public sealed class TouchSelector : Component
{
    private static readonly List<TouchSelector> Active = new();
    private static readonly List<RaycastHit> Hits = new(16);
    private static readonly SelectFinger TheFinger = new();
    private static bool _installed;
    private static Action<SelectFinger>? _fingerDown;
    private static Action<SelectFinger>? _fingerUp;

    private Selectable? _held;

    static TouchSelector() => StaticReset.Register(ResetStatics);

    /// <summary>Layers whose colliders can be picked.</summary>
    public int LayerMask { get; set; } = -1;

    /// <summary>How far the picking ray reaches.</summary>
    public float MaxDistance { get; set; } = 200f;

    /// <summary>What this selector holds now, or null.</summary>
    public Selectable? Held => _held != null && _held.IsSelected ? _held : null;

    public static event Action<SelectFinger> FingerDown
    {
        add { Install(); _fingerDown += value; }
        remove => _fingerDown -= value;
    }

    public static event Action<SelectFinger> FingerUp
    {
        add { Install(); _fingerUp += value; }
        remove => _fingerUp -= value;
    }

    protected override void OnEnable()
    {
        Install();
        Active.Add(this);
    }

    protected override void OnDisable()
    {
        Active.Remove(this);
        var held = _held;
        _held = null;
        if (held != null) held.Deselect();
    }

    private static void Install()
    {
        if (_installed) return;
        _installed = true;
        Finger.Pressed += OnPressed;
        Finger.Released += OnReleased;
    }

    private static void OnPressed(Vector2 point, bool overUi)
    {
        if (overUi) return;
        TheFinger.IsDown = true;
        TheFinger.StartScreenPosition = point;
        TheFinger._lastPosition = point;
        for (int i = 0; i < Active.Count; i++) Active[i].TrySelect(point);
        _fingerDown?.Invoke(TheFinger);
    }

    private static void OnReleased(Vector2 point)
    {
        if (!TheFinger.IsDown) return;
        TheFinger.IsDown = false;
        TheFinger._lastPosition = point;
        // Copy: a handler may switch selectors off.
        for (int i = Active.Count - 1; i >= 0; i--)
        {
            if (i >= Active.Count) continue;
            var s = Active[i];
            var held = s._held;
            s._held = null;
            if (held != null && held.IsSelected) held.Deselect();
        }
        _fingerUp?.Invoke(TheFinger);
    }

    private void TrySelect(Vector2 point)
    {
        if (_held != null && _held.IsSelected) return;
        var cam = Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(point);
        int n = Kestrix.Engine.Physics.Physics.RaycastAll(ray.Origin, ray.Direction, MaxDistance, LayerMask, Hits);
        Selectable? found = null;
        for (int i = 0; i < n && found == null; i++)
        {
            var sel = Hits[i].GameObject.GetComponentInParent<Selectable>();
            if (sel == null) continue;
            if (!sel.IsActiveAndEnabled || sel.IsSelected) continue; // placed or flying: look behind it
            found = sel;
        }
        // Left filled, the scratch hits would keep the last shapes touched (and their scene) alive.
        Hits.Clear();
        if (found == null) return;
        _held = found;
        found.Select(TheFinger);
    }

    /// <summary>A selectable let go by itself (or destroyed) is no longer held by any selector.</summary>
    internal static void Forget(Selectable s)
    {
        for (int i = 0; i < Active.Count; i++)
            if (Active[i]._held == s) Active[i]._held = null;
    }

    private static void ResetStatics()
    {
        Active.Clear();
        Hits.Clear();
        _installed = false; // the finger's events were cleared with the rest
        _fingerDown = null;
        _fingerUp = null;
        TheFinger.IsDown = false;
    }
}
