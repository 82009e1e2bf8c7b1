/*
 * Holds a scene node's own active flag and its component list, while parent and child links live
 * in its Transform. Changes to either are passed to Lifecycle: construction registers the object,
 * attaching a component announces it, and SetActive reports only a change in effective activity.
 * The lookup methods all rest on GetComponent or GetComponents for a single object and walk the
 * Transform links up or down from there.
 */
using Kestrix.Engine.UI;

namespace Kestrix.Engine;

/// <summary>
/// A node of the scene: a name, an active flag, a layer, a transform with ordered children, and components.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    internal bool _activeSelf = true;
    internal bool _keepAcrossLoads;
    internal bool _registeredRoot;

    public string Name { get; set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public bool IsUi => Transform is RectTransform;
    public bool ActiveSelf => _activeSelf;
    public bool KeepAcrossLoads => _keepAcrossLoads;
    internal List<Component> ComponentList => _components;

    /// <summary>The components in the order they were added (a backend walks them to draw); read only.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Active when it and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            // Walks from this object to the root and stops at the first cleared flag, so the cost
            // grows with depth. A destroyed object counts as inactive whatever the flags say.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !_destroyed;
        }
    }

    public GameObject(string name = "GameObject", Transform? parent = null, bool ui = false)
    {
        Name = name;
        Transform = ui ? new RectTransform(this) : new Transform(this);
        Lifecycle.Register(this);
        if (parent != null) Transform.SetParent(parent, false);
        if (parent != null && parent.GameObject.IsUi && !ui)
        {
            // A plain child of a UI element still lays out with the UI.
        }
    }

    /// <summary>A UI object (with a <see cref="RectTransform"/>) under <paramref name="parent"/>.</summary>
    public static GameObject CreateUi(string name, Transform? parent = null) => new(name, parent, ui: true);

    public void SetActive(bool value)
    {
        // Setting the same value again, or touching a destroyed object, does nothing.
        if (_activeSelf == value || _destroyed) return;
        // Must be read before the flag changes. Under an inactive parent both readings are false,
        // so the flag is stored but Lifecycle hears nothing.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (IsUi) UiLayout.MarkDirty();
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) Lifecycle.HierarchyActivationChanged(this, isActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds an already constructed component (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    private void AttachComponent(Component c)
    {
        // A component belongs to one object for good; attaching it a second time throws before
        // anything changes.
        if (c._gameObject != null) throw new InvalidOperationException("component already attached");
        c._gameObject = this;
        _components.Add(c);
        // Comes last, so the component already has its owner and can be found by GetComponent when
        // Lifecycle learns of it.
        Lifecycle.ComponentAdded(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        // The earliest added match wins. T may be an interface, and components marked destroyed
        // are skipped while still in the list.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Appends without clearing the list, which GetComponentsInChildren relies on to gather a
        // whole subtree.
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Ancestors count here: an active child of an inactive parent yields null unless
        // includeInactive is set.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var here = GetComponent<T>();
        if (here != null) return here;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!includeInactive && !child._activeSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // Tests just the object's own flag, so a call starting below an inactive parent still
        // collects. An inactive object cuts off its whole subtree.
        if (!includeInactive && !_activeSelf) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself, so its own component beats an ancestor's; active flags
        // play no part.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => $"GameObject({Name})";
}
