using Kestrix.Engine;

namespace Kestrix.Game.Foundation;

/// <summary>
/// A scene singleton: the first component of type T to be created becomes <see cref="Instance"/>; a later one
/// destroys its own scene object. A destroyed instance compares equal to null, so a reloaded scene's component
/// takes its place. Managers that outlive loads call DontDestroyOnLoad right after the base Awake.
/// </summary>
/// <remarks>
/// The one way to reach a manager is <c>X.Instance</c>. A scene singleton derives from this class and its
/// <see cref="Instance"/> is null until its scene has built it (and again once its object is destroyed). The
/// process-wide managers of ads, analytics and remote configuration (<c>Advertisements</c>, <c>AppOpenAds</c>,
/// <c>AnalyticsManager</c>, <c>RemoteConfigManager</c>) are plain components whose <c>Instance</c> creates
/// their kept object on first use. State that needs no scene object is static (<c>LevelManager</c>,
/// <c>MaterialsManager</c>, the members of <c>Events</c>); what a phone would provide is reached through
/// <c>PlatformServices</c>. Every mutable static is put back by <see cref="StaticReset"/> (a test lists those
/// that are not), so each test and each new game starts without instances.
/// </remarks>
public class Singleton<T> : Node where T : Singleton<T>
{
    private static T? _instance;

    /// <summary>The live instance, or null when there is none (not built yet, destroyed, or reset).</summary>
    public static T? Instance => _instance;

    static Singleton() => StaticReset.Register(static () => _instance = null);

    /// <summary>True when this component lost to an earlier instance and is going away.</summary>
    protected bool IsDuplicate { get; private set; }

    protected override void Awake()
    {
        if (_instance == null) _instance = (T)this;
        else if (!ReferenceEquals(_instance, this))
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
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    public virtual void DontDestroyOnLoad() => Kestrix.Engine.EngineObject.DontDestroyOnLoad(GameObject);
}
