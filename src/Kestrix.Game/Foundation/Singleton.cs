using Kestrix.Engine;

namespace Kestrix.Game.Foundation;

/// <summary>
/// A scene singleton: the first component of type T to be created becomes <see cref="instance"/>; a later one
/// destroys its own scene object. A destroyed instance compares equal to null, so a reloaded scene's component
/// takes its place. Managers that outlive loads call DontDestroyOnLoad right after the base Awake.
/// </summary>
public class Singleton<T> : Node where T : Singleton<T>
{
    public static T? instance;

    static Singleton() => StaticReset.Register(static () => instance = null);

    /// <summary>True when this component lost to an earlier instance and is going away.</summary>
    protected bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        if (instance == null) instance = (T)this;
        else if (!ReferenceEquals(instance, this))
        {
            IsDuplicate = true;
            Destroy(GameObject);
        }
    }

    /// <summary>
    /// Lets go of a destroyed instance at once: held until the next scene's Awake, it would keep the whole old
    /// scene (its level, meshes and screens) alive through the load.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public virtual void DontDestroyOnLoad() => Kestrix.Engine.EngineObject.DontDestroyOnLoad(GameObject);
}
