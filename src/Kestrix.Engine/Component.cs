using System.Diagnostics.CodeAnalysis;
using Kestrix.Engine.Timing;

namespace Kestrix.Engine;

/// <summary>
/// A piece of behaviour on a <see cref="GameObject"/>. The engine calls the hooks in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the component first exists on an active object (after a template or scene builder has finished wiring).</item>
/// <item><see cref="OnEnable"/>: each time the component becomes active and enabled.</item>
/// <item><see cref="Start"/>: once, before its first <see cref="Update"/>.</item>
/// <item><see cref="Update"/> every frame, then <see cref="LateUpdate"/> after every Update, tweens and routines have run.</item>
/// <item><see cref="OnDisable"/>: each time it stops being active and enabled, and before destruction.</item>
/// <item><see cref="OnDestroy"/>: once, at the end of the frame it was destroyed in (or at a scene unload).</item>
/// </list>
/// Routines and repeating timers started by a component stop when it is disabled or destroyed.
/// </summary>
// Kept methods on every component type: the loop looks up whether a type overrides the frame hooks.
[DynamicallyAccessedMembers(FrameHookMembers)]
public abstract class Component : EngineObject
{
    private const DynamicallyAccessedMemberTypes FrameHookMembers = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    internal GameObject? _gameObject;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;
    internal bool _enabled = true;
    internal int _updateIndex = -1;
    internal bool _startQueued;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public RectTransform? RectTransform => GameObject.Transform as RectTransform;

    /// <summary>An enabled component on an active object receives updates.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Lifecycle.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && _gameObject != null && !_destroyed && _gameObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>The window lost or regained the foreground (minimised or focus lost): true when paused.</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }


    // The engine calls the hooks through these, so subclasses in any assembly override them as protected.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeApplicationQuit() => OnApplicationQuit();

    /// <summary>True when a subclass overrides Update or LateUpdate, so the loop skips the rest.</summary>
    internal bool WantsUpdate => _wantsUpdate ??= FrameHooks.Overridden(GetType());
    private bool? _wantsUpdate;

    /// <summary>Outside the component's own members: those are all kept for the look-up.</summary>
    private static class FrameHooks
    {
        private static readonly Dictionary<Type, bool> Cache = new();

        public static bool Overridden([DynamicallyAccessedMembers(FrameHookMembers)] Type t)
        {
            lock (Cache)
            {
                if (Cache.TryGetValue(t, out bool v)) return v;
                const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
                var u = t.GetMethod(nameof(Update), f, Type.EmptyTypes);
                var l = t.GetMethod(nameof(LateUpdate), f, Type.EmptyTypes);
                v = u?.DeclaringType != typeof(Component) || l?.DeclaringType != typeof(Component);
                Cache[t] = v;
                return v;
            }
        }
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // Routines and timers ---------------------------------------------------

    /// <summary>Starts an iterator routine owned by this component. Yield null (next frame), a <see cref="Wait"/> or another routine.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="firstDelay"/> seconds, then every <paramref name="interval"/> seconds, on game time.</summary>
    public RepeatingTimer InvokeRepeating(Action action, float firstDelay, float interval, bool unscaled = false) =>
        Timers.Start(this, action, firstDelay, interval, unscaled);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> seconds.</summary>
    public RepeatingTimer Invoke(Action action, float delay, bool unscaled = false) =>
        Timers.Start(this, action, delay, -1f, unscaled);

    public void CancelInvoke() => Timers.StopAll(this);

    public override string ToString() => $"{GetType().Name}({_gameObject?.Name})";
}
