namespace Kestrix.Engine;

/// <summary>
/// Base of game objects and components. A destroyed object compares equal to null with == and !=,
/// so code that keeps a reference across a scene reload sees it as gone.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyQueued;

    /// <summary>True once the object has been destroyed (end of the frame after Destroy, or at once for DestroyImmediate).</summary>
    public bool IsDestroyed => _destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && _destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Destroys the object at the end of the frame (before the next frame starts).</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        Lifecycle.QueueDestroy(obj);
    }

    /// <summary>Destroys the object now. For scene unloads, tools and tests.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        if (obj is GameObject go) Lifecycle.DestroyGameObjectNow(go);
        else if (obj is Component c) Lifecycle.DestroyComponentNow(c);
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        GameObject go = obj is Component c ? c.GameObject : (GameObject)obj;
        go.Transform.Root.GameObject._keepAcrossLoads = true;
    }

    /// <summary>A new object named <paramref name="name"/> that survives scene loads, carrying a fresh T (managers made on first use).</summary>
    public static T CreateKept<T>(string name) where T : Component, new()
    {
        var go = new GameObject(name);
        DontDestroyOnLoad(go);
        return go.AddComponent<T>();
    }

    /// <summary>Builds a fresh copy of a template under <paramref name="parent"/> (or at the scene root).</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) => template.Instantiate(parent);

    public static T Instantiate<T>(Template<T> template, Transform? parent = null) where T : Component => template.Instantiate(parent);
}
