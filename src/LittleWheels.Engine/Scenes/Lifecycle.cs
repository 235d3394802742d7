/*
 * Keeps the activation state of components and turns changes in it into ordered handler calls. A
 * new component passes through ComponentAdded to TryActivate, which wakes and enables it and
 * queues its start; RunStarts then marks it started, and only from then on do the update passes
 * call it. Clones wrap their additions in BeginBatch and EndBatch, so activation waits for the
 * outermost end. Destruction is requested first and carried out by ProcessDestroy. Handlers can
 * re-enter nearly any of this, so flags are set before the calls they guard, and removed
 * components leave null slots in the update lists until Compact.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace LittleWheels.Engine;

/// <summary>Delivers creation, enable, start, update, disable and destroy calls in the runtime's frame order.</summary>
internal sealed class Lifecycle
{
    private readonly Runtime _rt;
    /// <summary>
    /// Number of open batches; additions are held back while it is above zero.
    /// </summary>
    private int _batchDepth;
    /// <summary>
    /// Components added during a batch, in order of addition; each has _batchPending set while it
    /// waits here.
    /// </summary>
    private readonly List<Component> _pending = new();
    /// <summary>
    /// Filled in order of waking, which is also the order of the calls. A removed component leaves
    /// null, so indices hold while a pass is running.
    /// </summary>
    private readonly List<Component?> _updates = new();
    private readonly List<Component?> _lateUpdates = new();
    private readonly List<Component?> _fixedUpdates = new();
    private readonly List<Component> _startQueue = new();
    /// <summary>
    /// RunStarts works from this copy, so a component queued by a Start handler waits for the next
    /// pass.
    /// </summary>
    private readonly List<Component> _startScratch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    /// <summary>
    /// Due times are absolute game time: a delay of 2.5 asked at 10.0 is stored as 12.5.
    /// </summary>
    private readonly List<(SceneObject obj, double at)> _delayedDestroy = new();
    // Lists for activation changes; handlers may change activation again, so each call takes its own.
    private readonly Stack<List<Component>> _listPool = new();
    /// <summary>
    /// Empty slots in the three update lists together; a component with both Update and LateUpdate
    /// leaves two.
    /// </summary>
    private int _nullUpdates;

    /// <summary>
    /// Which passes a type takes part in, found by reflection once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool upd, bool late, bool fix)> OverrideCache = new();

    public Lifecycle(Runtime rt) => _rt = rt;

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        // With two batches open, the first end brings the depth from 2 to 1 and returns; the
        // second reaches 0 and flushes.
        if (--_batchDepth > 0) return;
        // Creation handlers may clone again; such a nested batch flushes its own components.
        while (_pending.Count > 0)
        {
            // Handlers may add to _pending while the batch is being activated, so it is emptied
            // into an array first.
            Component[] batch = _pending.ToArray();
            _pending.Clear();
            // Flags are cleared for the whole batch before the first handler runs, so a handler
            // that enables or disables a later component takes effect at once instead of being
            // ignored as pending.
            foreach (Component c in batch) c._batchPending = false;
            foreach (Component c in batch) TryActivate(c);
        }
    }

    public void ComponentAdded(Component c)
    {
        if (_batchDepth > 0)
        {
            c._batchPending = true;
            _pending.Add(c);
            return;
        }
        TryActivate(c);
    }

    /// <summary>
    /// Enable and activation changes skip pending components: EndBatch will read whatever state
    /// they have by then.
    /// </summary>
    private static bool IsPending(Component c) => c._batchPending;

    /// <summary>Runs Awake (once) and OnEnable when the component's object is live and active.</summary>
    private void TryActivate(Component c)
    {
        // Can be called repeatedly, since the flags let through only the steps still due. An
        // inactive object stops it here, and its components wake at the first activation.
        if (c._destroyed || c is Transform) return;
        SceneObject o = c._owner;
        if (!o._activeInHierarchy || o._destroyed) return;
        if (!c._awoken)
        {
            // Set before Awake so that a handler changing activation cannot wake the component
            // twice. Registering this early causes no early updates, as RunList skips components
            // not yet started.
            c._awoken = true;
            Register(c);
            c.EngineAttach();
            Invoke(c, static x => x.Awake(), "Awake");
            // Awake may have destroyed or deactivated the object; OnEnable then waits for another
            // activation.
            if (c._destroyed || !o._activeInHierarchy) return;
        }
        if (c._enabled && !c._enabledCalled)
        {
            // Set before the call, so a component that switches itself off inside OnEnable still
            // gets its OnDisable.
            c._enabledCalled = true;
            c.EngineEnable();
            Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
        // A component stays queued at most once. It may be turned off again before the start pass,
        // which is why RunStarts repeats the check.
        if (!c._started && !c._startQueued && c._enabled)
        {
            c._startQueued = true;
            _startQueue.Add(c);
        }
    }

    private void Deactivate(Component c)
    {
        // Pairs OnDisable with an earlier OnEnable: a component that was never enabled, or is
        // already disabled, gets nothing.
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        c.StopRoutinesOnDeactivate();
        c.EngineDisable();
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    public void ComponentEnabledChanged(Component c)
    {
        // On an inactive object the new value is merely stored, as TryActivate returns early and
        // reads it at the next activation.
        if (c._owner.IsTemplate || c._destroyed || IsPending(c)) return;
        if (c._enabled) TryActivate(c);
        else Deactivate(c);
    }

    /// <summary>Recomputes activity below <paramref name="o"/> and calls enable or disable where it changed.</summary>
    public void HierarchyActivationChanged(SceneObject o)
    {
        List<Component> becameActive = _listPool.Count > 0 ? _listPool.Pop() : new List<Component>();
        List<Component> becameInactive = _listPool.Count > 0 ? _listPool.Pop() : new List<Component>();
        try
        {
            // Flags of the whole subtree are settled before any handler runs. Deactivations are
            // delivered first, and TryActivate checks again in case a handler has turned an object
            // off meanwhile.
            Recompute(o, becameActive, becameInactive);
            foreach (Component c in becameInactive) Deactivate(c);
            foreach (Component c in becameActive)
            {
                if (!IsPending(c)) TryActivate(c);
            }
        }
        finally
        {
            // Emptied before going back to the pool, so pooled lists hold no components.
            becameActive.Clear();
            becameInactive.Clear();
            _listPool.Push(becameActive);
            _listPool.Push(becameInactive);
        }
    }

    private static void Recompute(SceneObject o, List<Component> on, List<Component> off)
    {
        bool now = o.ComputeActiveInHierarchy() && !o._destroyed;
        // Components are collected only where the flag really changes: a child that was already
        // inactive by itself adds nothing when its parent is turned off. Children are visited
        // either way.
        if (now != o._activeInHierarchy)
        {
            o._activeInHierarchy = now;
            foreach (Component c in o._components)
            {
                if (c is Transform) continue;
                (now ? on : off).Add(c);
            }
        }
        foreach (Transform child in o.Transform._children) Recompute(child._owner, on, off);
    }

    /// <summary>
    /// Runs once per component, guarded by _awoken. A type that overrides none of the three methods
    /// takes no slot.
    /// </summary>
    private void Register(Component c)
    {
        (bool upd, bool late, bool fix) = OverrideCache.GetOrAdd(c.GetType(), static t => (
            Overrides(t, nameof(Component.Update)),
            Overrides(t, nameof(Component.LateUpdate)),
            Overrides(t, nameof(Component.FixedUpdate))));
        if (upd) { c._updateSlot = _updates.Count; _updates.Add(c); }
        if (late) _lateUpdates.Add(c);
        if (fix) _fixedUpdates.Add(c);
    }

    private static bool Overrides(Type t, string method)
    {
        // Reflection returns the most derived version, so a declaring type of Component means
        // nobody overrode the method.
        MethodInfo? m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    private void Unregister(Component c)
    {
        // A component that never woke was never registered, so the searches are spared.
        if (!c._awoken) return;
        int i = _updates.IndexOf(c);
        // Nulled rather than removed: a handler may destroy components during a pass, and shifting
        // the list would make RunList skip the next one.
        if (i >= 0) { _updates[i] = null; _nullUpdates++; }
        i = _lateUpdates.IndexOf(c);
        if (i >= 0) { _lateUpdates[i] = null; _nullUpdates++; }
        i = _fixedUpdates.IndexOf(c);
        if (i >= 0) { _fixedUpdates[i] = null; _nullUpdates++; }
    }

    public void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startScratch.Clear();
        _startScratch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (Component c in _startScratch)
        {
            // Cleared before the checks, so a component passed over here can be queued again by
            // TryActivate.
            c._startQueued = false;
            if (c._destroyed || c._started || c._owner._destroyRequested) continue;
            if (!c.IsActiveAndEnabled) continue; // queued again on the next enable
            // Set before Start runs: if Start throws, the error is logged and the component still
            // gets its updates, without a second Start.
            c._started = true;
            Invoke(c, static x => x.Start(), "Start");
        }
        _startScratch.Clear();
    }

    public void RunUpdates() => RunList(_updates, 0);
    public void RunLateUpdates() => RunList(_lateUpdates, 1);
    public void RunFixedUpdates() => RunList(_fixedUpdates, 2);

    private static void RunList(List<Component?> list, int kind)
    {
        // The count is taken up front, so components registered by a handler wait for the next
        // pass.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            Component? c = list[i];
            // Tested right before each call, because an earlier handler in the same pass may have
            // disabled or destroyed this component.
            if (c is null || !c._started || !c._enabled || c._destroyed || !c._owner._activeInHierarchy) continue;
            try
            {
                switch (kind)
                {
                    case 0: c.Update(); break;
                    case 1: c.LateUpdate(); break;
                    default: c.FixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.GetType().Name} on '{c._owner.name}'");
            }
        }
    }

    private static void Invoke(Component c, Action<Component> call, string what)
    {
        // Exceptions are logged and go no further, so one failing handler cannot break off the
        // surrounding loop or leave its later steps undone.
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{what} of {c.GetType().Name} on '{c._owner.name}'");
        }
    }

    // Destruction.

    public void RequestDestroy(SceneObject o, double delay)
    {
        if (delay > 0)
        {
            _delayedDestroy.Add((o, _rt.Time.Elapsed + delay));
            return;
        }
        // A second request is dropped, and so is one for a child of an already marked object,
        // which goes with its parent.
        if (o._destroyRequested) return;
        MarkRequested(o);
        _destroyQueue.Add(o);
    }

    // The subtree counts as being removed at once: its routines end and nothing of it starts.
    private static void MarkRequested(SceneObject o)
    {
        o._destroyRequested = true;
        foreach (Component c in o._components) c.StopRoutinesOnDeactivate();
        foreach (Transform t in o.Transform._children) MarkRequested(t._owner);
    }

    public void ProcessDestroy()
    {
        // Backwards, because due entries are removed on the way.
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            (SceneObject obj, double at) = _delayedDestroy[i];
            // The small tolerance keeps rounding in the summed time from putting a due entry off
            // to the next frame.
            if (_rt.Time.Elapsed + 1e-9 >= at)
            {
                _delayedDestroy.RemoveAt(i);
                // With no delay it lands in the queue worked through just below, so the object
                // goes in this same call.
                RequestDestroy(obj, 0);
            }
        }
        // Handlers may destroy more objects; keep going until the queue is empty.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_nullUpdates > 64) Compact();
    }

    /// <summary>Removes an object and its subtree at once, with disable and destroy calls.</summary>
    public void DestroyNow(SceneObject o)
    {
        // The queue can hold a child and later its parent; whichever object is already gone is
        // passed over.
        if (o._destroyed) return;
        List<SceneObject> all = _subtrees.Count > 0 ? _subtrees.Pop() : new List<SceneObject>();
        try
        {
            Destroy(o, all);
        }
        finally
        {
            all.Clear();
            _subtrees.Push(all);
        }
    }

    // The lists that hold a subtree while it is taken down (a vehicle leaving is dozens of objects); a handler that
    // takes down another subtree meanwhile gets a list of its own.
    private readonly Stack<List<SceneObject>> _subtrees = new();

    private void Destroy(SceneObject o, List<SceneObject> all)
    {
        // The subtree is listed once and taken down in separate rounds: all OnDisable calls, all
        // OnDestroy calls, then unlinking and the final marks. An OnDestroy handler therefore
        // finds the subtree still linked and not yet flagged as destroyed.
        Collect(o, all);
        foreach (SceneObject x in all)
        {
            // Repeated for direct calls of DestroyNow, which have not gone through RequestDestroy.
            x._destroyRequested = true;
            foreach (Component c in x._components) Deactivate(c);
        }
        foreach (SceneObject x in all)
        {
            foreach (Component c in x._components)
            {
                // Also ends routines that Deactivate did not reach, such as those started by an
                // OnDisable handler. Components that never woke get no OnDestroy.
                c.StopRoutinesOnDeactivate();
                if (c._awoken && c is not Transform) Invoke(c, static y => y.OnDestroy(), "OnDestroy");
            }
        }
        // Only the top object is unlinked, from its parent or from the scene's roots; links inside
        // the subtree remain.
        Transform? parent = o.Transform._parent;
        if (parent is not null) parent._children.Remove(o.Transform);
        else o._scene?.RemoveRoot(o);
        o.Transform._parent = null;
        foreach (SceneObject x in all)
        {
            foreach (Component c in x._components)
            {
                // Undoes the EngineAttach made at waking, hence the same condition.
                if (c._awoken) c.EngineDetach();
                Unregister(c);
                c._destroyed = true;
            }
            x._destroyed = true;
            x._activeInHierarchy = false;
        }
    }

    public void RemoveComponentNow(Component c)
    {
        // Withdrawn from the batch first, or EndBatch would still go through it. The remaining
        // steps follow the order of Destroy, for a single component.
        if (IsPending(c)) { _pending.Remove(c); c._batchPending = false; }
        Deactivate(c);
        c.StopRoutinesOnDeactivate();
        if (c._awoken) Invoke(c, static y => y.OnDestroy(), "OnDestroy");
        if (c._awoken) c.EngineDetach();
        Unregister(c);
        c._destroyed = true;
        c._owner._components.Remove(c);
        c._owner.ComponentsChanged();
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        // Parent before children, which sets the order of the disable and destroy calls.
        into.Add(o);
        foreach (Transform t in o.Transform._children) Collect(t._owner, into);
    }

    private void Compact()
    {
        // Shifts indices, so it must not run while RunList is walking a list; ProcessDestroy calls
        // it after its queue is done.
        _updates.RemoveAll(static c => c is null);
        _lateUpdates.RemoveAll(static c => c is null);
        _fixedUpdates.RemoveAll(static c => c is null);
        _nullUpdates = 0;
    }

    public void NotifyQuit(IEnumerable<SceneObject> roots)
    {
        // Works on a copy of the roots, since quit handlers may change the collection. Inactive
        // objects are included, but only components that have woken are told.
        foreach (SceneObject r in roots.ToArray())
        {
            foreach (Component c in r.GetComponentsInChildren<Component>(true))
            {
                if (c._awoken && !c._destroyed && c is not Transform) Invoke(c, static y => y.OnApplicationQuit(), "OnApplicationQuit");
            }
        }
    }
}
