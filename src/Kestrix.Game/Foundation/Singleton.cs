namespace Kestrix.Game.Foundation;

/// <summary>
/// A scene singleton: the first component of type T to be created becomes <see cref="instance"/>; a later one
/// destroys its own scene object. A destroyed instance compares equal to null, so a reloaded scene's component
/// takes its place. Managers that outlive loads call DontDestroyOnLoad right after the base Awake.
/// </summary>
public class Singleton<T> : Node where T : Singleton<T>
{
    public static T? instance;

    private static bool _registered;

    /// <summary>True when this component lost to an earlier instance and is going away.</summary>
    protected bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        if (!_registered)
        {
            _registered = true;
            SingletonRegistry.Add(static () => instance = null);
        }
        if (instance == null) instance = (T)this;
        else if (!ReferenceEquals(instance, this))
        {
            IsDuplicate = true;
            Destroy(GameObject);
        }
    }

    public virtual void DontDestroyOnLoad() => Kestrix.Engine.EngineObject.DontDestroyOnLoad(GameObject);
}

/// <summary>Forgets every singleton instance (tests start each scenario as a fresh process would).</summary>
public static class SingletonRegistry
{
    private static readonly List<Action> Resets = new();

    internal static void Add(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
