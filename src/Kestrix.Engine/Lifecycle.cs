/*
 * Turns changes of the object tree into component callbacks. Adding, enabling or activating a
 * component leads to RunAwake and RunEnable, which also fill the update list and the start queue;
 * disabling and destroying lead to RunDisable and FinishComponent. Within a frame RunStarts comes
 * before RunUpdates, because updates skip components that have not started, and RunLateUpdates
 * walks the snapshot RunUpdates took. FlushDestroys then empties the destroy queue. Flags and the
 * list index stored on the objects tell each method what has already happened, so repeated or
 * nested calls return early.
 */
namespace Kestrix.Engine;

/// <summary>
/// Owns every live object: root list, awake and start queues, the update list and deferred destruction.
/// Tree changes made during an update (destroy, scene load) take effect at the end of the frame.
/// </summary>
internal static class Lifecycle
{
    private static readonly List<GameObject> Roots = new();
    private static readonly List<Component> Updatables = new();
    /// <summary>
    /// Filled by RunUpdates and reused by RunLateUpdates, so a component first enabled during an
    /// update gets neither call until the next RunUpdates.
    /// </summary>
    private static readonly List<Component> UpdateBuffer = new();
    private static readonly List<Component> StartQueue = new();
    private static readonly List<Component> StartBuffer = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    private static readonly List<Component> BatchPending = new();
    private static int _batchDepth;

    internal static IReadOnlyList<GameObject> RootObjects => Roots;
    internal static int UpdatableCount => Updatables.Count;

    static Lifecycle() => StaticReset.Register(Reset);

    /// <summary>Destroys every root object now, those kept across loads included.</summary>
    internal static void DestroyAllNow()
    {
        // Iterates over a copy because each destroyed root takes itself out of Roots.
        foreach (var r in Roots.ToArray()) DestroyGameObjectNow(r);
    }

    private static void Reset()
    {
        DestroyAllNow();
        // The lists are cleared after the destruction because its OnDisable and OnDestroy hooks
        // may have registered or queued more.
        Roots.Clear();
        Updatables.Clear();
        StartQueue.Clear();
        DestroyQueue.Clear();
        BatchPending.Clear();
        _batchDepth = 0;
        _updatablesHoles = false;
    }

    internal static void Register(GameObject go) => RegisterRoot(go);

    internal static void RegisterRoot(GameObject go)
    {
        // The flag mirrors membership in Roots, so a second registration adds no duplicate and
        // needs no search.
        if (go._registeredRoot) return;
        go._registeredRoot = true;
        Roots.Add(go);
    }

    internal static void UnregisterRoot(GameObject go)
    {
        if (!go._registeredRoot) return;
        go._registeredRoot = false;
        int i = Roots.LastIndexOf(go);
        if (i >= 0) Roots.RemoveAt(i);
    }

    internal static int RootIndex(GameObject go) => Roots.IndexOf(go);

    /// <summary>While a batch is open, Awake and OnEnable wait until it closes, so builders can wire references first.</summary>
    internal static BatchScope Batch()
    {
        _batchDepth++;
        return new BatchScope();
    }

    internal readonly struct BatchScope : IDisposable
    {
        public void Dispose()
        {
            // Batches nest: only closing the outermost one runs the hooks. The depth is zero by
            // then, so a component added by one of these Awakes wakes at once instead of joining
            // the pending list.
            if (--_batchDepth > 0) return;
            // Awake for everything built, in creation order, then the enable pass.
            var pending = BatchPending.ToArray();
            BatchPending.Clear();
            // The state is checked again for each component, since an earlier Awake may have
            // destroyed, woken or deactivated a later one. One skipped as inactive wakes when its
            // object is activated.
            foreach (var c in pending)
                if (!c._destroyed && !c._awoken && c._gameObject!.ActiveInHierarchy) RunAwake(c);
            foreach (var c in pending)
                if (!c._destroyed && c.IsActiveAndEnabled && !c._enabledCalled) RunEnable(c);
        }
    }

    internal static void ComponentAdded(Component c)
    {
        if (_batchDepth > 0) { BatchPending.Add(c); return; }
        // A component on an inactive object stays asleep until HierarchyActivationChanged reaches
        // it.
        if (!c._gameObject!.ActiveInHierarchy) return;
        RunAwake(c);
        // Awake may have switched the component off, or already had it enabled through
        // EnabledChanged.
        if (c.IsActiveAndEnabled && !c._enabledCalled) RunEnable(c);
    }

    private static void RunAwake(Component c)
    {
        // Set before the hook, so a change of the enabled state inside Awake does not run Awake
        // again.
        c._awoken = true;
        c.InvokeAwake();
    }

    /// <summary>
    /// All bookkeeping precedes OnEnable, so a hook that disables its own component finds it
    /// registered and RunDisable can undo that.
    /// </summary>
    private static void RunEnable(Component c)
    {
        c._enabledCalled = true;
        if (c.WantsUpdate && c._updateIndex < 0)
        {
            c._updateIndex = Updatables.Count;
            Updatables.Add(c);
        }
        if (!c._started && !c._startQueued)
        {
            c._startQueued = true;
            StartQueue.Add(c);
        }
        c.InvokeOnEnable();
    }

    private static void RunDisable(Component c)
    {
        c._enabledCalled = false;
        RemoveUpdatable(c);
        Timing.Routines.StopAll(c);
        Timing.Timers.StopAll(c);
        c.InvokeOnDisable();
    }

    /// <summary>
    /// Emptying the slot instead of removing it keeps the other components' stored indexes valid,
    /// and the index of -1 makes an update pass already under way skip this component.
    /// </summary>
    private static void RemoveUpdatable(Component c)
    {
        int i = c._updateIndex;
        if (i < 0) return;
        // Keep order stable: mark and compact lazily.
        Updatables[i] = null!;
        c._updateIndex = -1;
        _updatablesHoles = true;
    }

    private static bool _updatablesHoles;

    private static void CompactUpdatables()
    {
        if (!_updatablesHoles) return;
        // Slides live entries down over the holes and rewrites their indexes. With A, hole, C, C
        // moves to slot 1, w ends at 2 and the last slot is cut off.
        int w = 0;
        for (int r = 0; r < Updatables.Count; r++)
        {
            var c = Updatables[r];
            if (c == null!) continue;
            c._updateIndex = w;
            Updatables[w++] = c;
        }
        Updatables.RemoveRange(w, Updatables.Count - w);
        _updatablesHoles = false;
    }

    internal static void EnabledChanged(Component c)
    {
        // On an inactive object only the flag changes; the hooks follow when the object is
        // activated.
        if (c._destroyed || c._gameObject == null || !c._gameObject.ActiveInHierarchy) return;
        if (_batchDepth > 0 && !c._awoken) return;
        if (c._enabled && !c._enabledCalled)
        {
            if (!c._awoken) RunAwake(c);
            RunEnable(c);
        }
        else if (!c._enabled && c._enabledCalled) RunDisable(c);
    }

    /// <summary>Runs Awake/OnEnable or OnDisable through a subtree whose active-in-hierarchy flipped.</summary>
    internal static void HierarchyActivationChanged(GameObject go, bool active)
    {
        if (_batchDepth > 0 && active)
        {
            // Defer to the batch close; components not yet awake are already pending there.
            foreach (var c in go.ComponentList)
                if (c._awoken && !c._enabledCalled && c._enabled) RunEnable(c);
        }
        else if (active)
        {
            var comps = go.ComponentList;
            // Indexed loops that reread Count let a hook add components to this object without
            // breaking the iteration.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c._destroyed) continue;
                if (!c._awoken) RunAwake(c);
            }
            // A second pass, so the object's components have had Awake before the first OnEnable;
            // the activity check covers a hook that deactivates the object midway.
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c._destroyed && c._enabled && !c._enabledCalled && go.ActiveInHierarchy) RunEnable(c);
            }
        }
        else
        {
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i]._enabledCalled) RunDisable(comps[i]);
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            // A child switched off itself was inactive before and stays so, hence its subtree is
            // skipped.
            if (child._activeSelf) HierarchyActivationChanged(child, active);
        }
    }

    internal static void QueueDestroy(EngineObject o)
    {
        if (o._destroyQueued) return;
        o._destroyQueued = true;
        DestroyQueue.Add(o);
    }

    internal static void DestroyGameObjectNow(GameObject go)
    {
        if (go._destroyed) return;
        // Children first go down with their parent; disable from the top so hooks see a consistent tree.
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i]._enabledCalled) RunDisable(comps[i]);
        var children = go.Transform.Children;
        // Backwards, because each destroyed child leaves this list. For a parent and one child the
        // hooks run parent OnDisable, child OnDisable, child OnDestroy, parent OnDestroy.
        for (int i = children.Count - 1; i >= 0; i--) DestroyGameObjectNow(children[i].GameObject);
        for (int i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
        // A tween on the transform itself (not on a component) would play on, looping ones for ever.
        Tweening.Tweens.KillTarget(go.Transform, false);
        Tweening.Tweens.KillTarget(go, false);
        go._destroyed = true;
        if (go.IsUi) UI.Layout.UiLayout.MarkDirty();
        if (go.Transform.Parent != null) Transform.RemoveChild(go.Transform.Parent.Children, go.Transform);
        else UnregisterRoot(go);
    }

    internal static void DestroyComponentNow(Component c)
    {
        if (c._destroyed) return;
        if (c._enabledCalled) RunDisable(c);
        FinishComponent(c);
        c._gameObject?.RemoveComponent(c);
    }

    private static void FinishComponent(Component c)
    {
        if (c._destroyed) return;
        RemoveUpdatable(c);
        // Repeated after RunDisable to catch routines and timers that OnDisable itself started.
        Timing.Routines.StopAll(c);
        Timing.Timers.StopAll(c);
        Tweening.Tweens.KillTarget(c, false);
        // OnDestroy pairs with Awake: a component that never woke gets neither.
        bool runHook = c._awoken;
        c._destroyed = true;
        if (runHook)
        {
            // A failing hook is logged so that the rest of the tree is still taken down.
            try { c.InvokeOnDestroy(); }
            catch (Exception e) { Storage.Log.Error($"{c}: OnDestroy failed: {e.Message}", e); }
        }
    }

    /// <summary>Start for every component enabled since the last call, including ones enabled by a Start.</summary>
    internal static void RunStarts()
    {
        while (StartQueue.Count > 0)
        {
            StartBuffer.Clear();
            StartBuffer.AddRange(StartQueue);
            StartQueue.Clear();
            for (int i = 0; i < StartBuffer.Count; i++)
            {
                var c = StartBuffer[i];
                // Cleared before the checks, so a component skipped here as inactive can queue
                // again when next enabled.
                c._startQueued = false;
                if (c._destroyed || c._started || !c.IsActiveAndEnabled) continue;
                c._started = true;
                c.InvokeStart();
            }
        }
        StartBuffer.Clear();
    }

    internal static void RunUpdates()
    {
        CompactUpdatables();
        UpdateBuffer.Clear();
        UpdateBuffer.AddRange(Updatables);
        for (int i = 0; i < UpdateBuffer.Count; i++)
        {
            var c = UpdateBuffer[i];
            if (c._updateIndex < 0 || c._destroyed || !c._started) continue;
            c.InvokeUpdate();
        }
    }

    internal static void RunLateUpdates()
    {
        for (int i = 0; i < UpdateBuffer.Count; i++)
        {
            var c = UpdateBuffer[i];
            if (c._updateIndex < 0 || c._destroyed || !c._started) continue;
            c.InvokeLateUpdate();
        }
        UpdateBuffer.Clear();
    }

    internal static void FlushDestroys()
    {
        // Loops because destroy hooks may queue more. An object queued alongside its own component
        // is no problem, as whichever comes second is already marked destroyed.
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var o in batch)
            {
                if (o is GameObject go) DestroyGameObjectNow(go);
                else if (o is Component c) DestroyComponentNow(c);
            }
        }
    }

    internal static bool HasPendingDestroys => DestroyQueue.Count > 0;

    /// <summary>Sends an application notification to every live component, in tree order.</summary>
    internal static void Broadcast(Action<Component> call)
    {
        // Collected before the first call, so components created by a callback are not notified,
        // and the check below drops those destroyed meanwhile.
        var list = new List<Component>();
        foreach (var root in Roots.ToArray()) root.GetComponentsInChildren(list, includeInactive: false);
        foreach (var c in list)
            if (!c._destroyed && c._awoken) call(c);
    }
}
