namespace Kestrix.Engine;

/// <summary>
/// An object template: a function that builds a fresh object tree (components, children, references).
/// Awake and OnEnable of the new tree run once the whole tree is built and parented.
/// </summary>
public class Template
{
    private readonly Func<Transform?, GameObject> _build;
    public string Name { get; }

    public Template(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public GameObject Instantiate(Transform? parent = null)
    {
        using (Lifecycle.Batch())
        {
            var go = _build(parent);
            if (parent != null && go.Transform.Parent != parent) go.Transform.SetParent(parent, false);
            return go;
        }
    }
}

/// <summary>A template whose root carries a component of type T, returned by <see cref="Instantiate"/>.</summary>
public sealed class Template<T> : Template where T : Component
{
    public Template(string name, Func<Transform?, T> build) : base(name, p => build(p).GameObject) { }

    public new T Instantiate(Transform? parent = null) =>
        base.Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"template {Name} built no {typeof(T).Name}");
}
