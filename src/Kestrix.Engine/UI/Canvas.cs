using System.Numerics;

namespace Kestrix.Engine.UI;

/// <summary>
/// A root of UI. Its rectangle is the reference canvas the game defines (<see cref="Hosting.AppDefinition"/>),
/// which the host scales to the window with letterboxing. Canvases draw after the 3D pass in <see cref="SortingOrder"/>, then creation order;
/// inside a canvas, elements draw in hierarchy order (later siblings on top).
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>
    /// The size of the reference canvas, set by the game at boot. Until then a canvas unit is a pixel of the
    /// engine's default window.
    /// </summary>
    public static Vector2 ReferenceSize { get; internal set; } = new(540, 960);

    private static readonly List<Canvas> All = new();
    private static readonly List<Canvas> Sorted = new();
    private static bool _sortDirty;
    private int _sortingOrder;
    private int _serial;
    private static int _nextSerial;

    public int SortingOrder
    {
        get => _sortingOrder;
        set { _sortingOrder = value; _sortDirty = true; }
    }

    /// <summary>Active canvases, back to front.</summary>
    public static IReadOnlyList<Canvas> Active
    {
        get
        {
            if (_sortDirty)
            {
                Sorted.Clear();
                Sorted.AddRange(All);
                Sorted.Sort(static (a, b) => a._sortingOrder != b._sortingOrder ? a._sortingOrder.CompareTo(b._sortingOrder) : a._serial.CompareTo(b._serial));
                _sortDirty = false;
            }
            return Sorted;
        }
    }

    protected override void Awake() => _serial = _nextSerial++;

    protected override void OnEnable()
    {
        All.Add(this);
        _sortDirty = true;
    }

    protected override void OnDisable()
    {
        All.Remove(this);
        // The sorted copy is rebuilt only when read: drop this one now, or a destroyed scene's UI stays alive.
        Sorted.Remove(this);
        _sortDirty = true;
    }

    /// <summary>A canvas object at the scene root, stretched over the reference area.</summary>
    public static Canvas Create(string name, int sortingOrder = 0)
    {
        var go = GameObject.CreateUi(name);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    static Canvas() => StaticReset.Register(Reset);

    private static void Reset()
    {
        All.Clear();
        Sorted.Clear();
        _sortDirty = false;
    }
}
