/*
 * Turns changes of activity, parenting and component lists into ordered behaviour callbacks. An
 * activity change walks the subtree, rewrites its flags, then hands each behaviour to Reconcile,
 * which wakes it, moves it in or out of the update lists and queues its Start. RunPendingStarts
 * and FlushDestroys drain their queues when called; ProcessTimedDestroys only moves due objects
 * into the destroy queue, so a FlushDestroys has to follow. Callbacks may re-enter these methods,
 * so state flags are set ahead of each call and work lists are swapped, copied or addressed by
 * range.
 */
namespace Engine;

/// <summary>
/// Keeps every behaviour's callbacks in line with its object's state: wakes, enables, starts, disables and
/// destroys, and keeps the per-phase update lists.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// Used for time, routines, invokes and scene roots.
    /// </summary>
    private readonly EngineContext _engine;
    private readonly List<Object> _destroyQueue = new();
    /// <summary>
    /// FlushDestroys empties the queue into this list before running callbacks, so an object queued
    /// by a callback lands in the queue and does not disturb the loop.
    /// </summary>
    private readonly List<Object> _destroyWork = new();
    private readonly List<(Object target, double due)> _timedDestroys = new();
    private readonly List<Behaviour> _pendingStarts = new();
    private readonly List<Behaviour> _startWork = new();
    /// <summary>
    /// Shared by nested walks like a stack: each walk appends its subtree, works on its own
    /// start-to-end range and removes that range when done, so a walk begun inside a callback
    /// leaves the outer one's indexes intact.
    /// </summary>
    private readonly List<GameObject> _walk = new();
    /// <summary>
    /// A depth rather than a flag, so suspended builds can nest; waking works again only when each
    /// Suspend has had its Resume.
    /// </summary>
    private int _suspendDepth;

    // The behaviours of each update phase, and all enabled ones, in enable order.
    internal readonly LiveSet<Behaviour> FixedList = new(static b => ref b._slotFixed, 64);
    internal readonly LiveSet<Behaviour> UpdateList = new(static b => ref b._slotUpdate, 64);
    internal readonly LiveSet<Behaviour> LateList = new(static b => ref b._slotLate, 64);
    internal readonly LiveSet<Behaviour> AllList = new(static b => ref b._slotAll, 64);

    public Lifecycle(EngineContext engine) => _engine = engine;

    internal bool Suspended => _suspendDepth > 0;

    /// <summary>While suspended, nothing is woken; callers reconcile the objects they built afterwards.</summary>
    internal void Suspend() => _suspendDepth++;

    /// <summary>
    /// Wakes nothing by itself: objects built meanwhile stay asleep until ActivateTree or another
    /// refresh reaches them.
    /// </summary>
    internal void Resume() => _suspendDepth--;

    internal int EnabledBehaviourCount => AllList.Count;

    /// <summary>Enabled behaviours whose type handles trigger stays; while none is, stays are not sent at all.</summary>
    internal int TriggerStayHandlers { get; private set; }

    /// <summary>Goes up whenever an object may have turned active or inactive in the hierarchy.</summary>
    internal int ActivityVersion { get; private set; }

    internal void ActivityChanged() => ActivityVersion++;

    /// <summary>Goes up whenever a parent link changes or a body comes or goes: what was found up a chain may have moved.</summary>
    internal long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>Counts destructions, so a list that was found all alive at one count still is while it holds.</summary>
    internal long DestroyVersion { get; private set; }

    internal void MarkDestroyed(Object o)
    {
        o._destroyed = true;
        DestroyVersion++;
    }

    // ---- state changes --------------------------------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        // On an inactive object this has no effect yet; the behaviour is woken when a refresh
        // later finds the object active.
        if (c is Behaviour b) Reconcile(b);
    }

    internal void OnActiveChanged(GameObject go)
    {
        // A root counts as having an active parent when it belongs to a scene; a child takes its
        // parent's current hierarchy flag.
        var parentActive = go._transform._parent == null ? go._scene != null : go._transform._parent._gameObject._activeInHierarchy;
        RefreshHierarchy(go, parentActive);
    }

    internal void OnHierarchyChanged(GameObject go) => OnActiveChanged(go);

    /// <summary>Recomputes activeInHierarchy below <paramref name="go"/> and raises the callbacks that follow.</summary>
    internal void RefreshHierarchy(GameObject go, bool parentActive)
    {
        // The lists close their holes once at the end, not once per behaviour the subtree takes out: the order
        // comes out the same.
        BeginListWalks();
        // The finally keeps each BeginWalk paired with an EndWalk even if the refresh throws.
        // Pairs can nest, since a callback may change the activity of another object.
        try
        {
            RefreshSubtree(go, parentActive);
        }
        finally
        {
            EndListWalks();
        }
    }

    private void BeginListWalks()
    {
        AllList.BeginWalk();
        FixedList.BeginWalk();
        UpdateList.BeginWalk();
        LateList.BeginWalk();
    }

    private void EndListWalks()
    {
        AllList.EndWalk();
        FixedList.EndWalk();
        UpdateList.EndWalk();
        LateList.EndWalk();
    }

    private void RefreshSubtree(GameObject go, bool parentActive)
    {
        var start = _walk.Count;
        CollectSubtree(go, _walk);
        var end = _walk.Count;
        ActivityVersion++;
        // Flags first, callbacks second: a callback sees the whole subtree in its new state.
        for (var i = start; i < end; i++)
        {
            var g = _walk[i];
            var p = g._transform._parent;
            // CollectSubtree lists a parent before its children, so the parent's flag is already
            // the new one here. Only the top object needs the value passed in.
            var pa = ReferenceEquals(g, go) ? parentActive : p != null && p._gameObject._activeInHierarchy;
            g._activeInHierarchy = pa && g._activeSelf && g._scene != null && !g._destroyed;
        }
        for (var i = start; i < end; i++)
        {
            var g = _walk[i];
            if (g._destroyed) continue;
            var comps = g._components;
            // The count is read again each round because callbacks can add components: one
            // appended during the loop is still reached, and a second Reconcile of a behaviour
            // already in line changes nothing.
            for (var k = 0; k < comps.Count; k++)
            {
                if (comps[k] is Behaviour b && !b._destroyed) Reconcile(b);
                if (k >= comps.Count) break;
            }
            if (!g._activeInHierarchy) _engine.Routines.StopAllOnObject(g);
        }
        _walk.RemoveRange(start, end - start);
    }

    private static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var children = go._transform._children;
        for (var i = 0; i < children.Count; i++) CollectSubtree(children[i]._gameObject, into);
    }

    /// <summary>Brings one behaviour's awake/enabled state in line with its object.</summary>
    internal void Reconcile(Behaviour b)
    {
        // While suspended, a refresh still updates the activity flags but stops here, which is why
        // the tree has to be walked again afterwards.
        if (_suspendDepth > 0 || b._destroyed) return;
        var go = b._gameObject;
        if (go == null) return;
        if (go._activeInHierarchy && !b._awoken)
        {
            // Set before Awake runs, so a Reconcile triggered from inside Awake does not wake the
            // behaviour twice.
            b._awoken = true;
            LiveSet.CallGuarded(b, static b => b.CallAwake());
            if (b._destroyed) return;
        }
        // Worked out after Awake, which may have disabled the behaviour or deactivated its object;
        // in that case OnEnable is not called.
        var shouldEnable = go._activeInHierarchy && b._enabled && b._awoken && !b._destroyed;
        if (shouldEnable && !b._enabledNow)
        {
            b._enabledNow = true;
            Register(b);
            if (!b._started && !b._startPending)
            {
                // Keeps a behaviour that is switched off and on again before its first Start from
                // being queued twice.
                b._startPending = true;
                _pendingStarts.Add(b);
            }
            LiveSet.CallGuarded(b, static b => b.CallOnEnable());
        }
        else if (!shouldEnable && b._enabledNow)
        {
            b._enabledNow = false;
            Unregister(b);
            LiveSet.CallGuarded(b, static b => b.CallOnDisable());
        }
    }

    /// <summary>Wakes and enables everything under the given roots (after a suspended build).</summary>
    internal void ActivateTree(GameObject root)
    {
        var parentActive = root._transform._parent == null ? root._scene != null : root._transform._parent._gameObject._activeInHierarchy;
        RefreshHierarchy(root, parentActive);
    }

    private void Register(Behaviour b)
    {
        var mask = b._callbacks;
        AllList.Add(b);
        // The count stays right only if HandlesTriggerStay gives the same answer here and in
        // Unregister.
        if (b.HandlesTriggerStay) TriggerStayHandlers++;
        if ((mask & CallbackMask.FixedUpdate) != 0) FixedList.Add(b);
        if ((mask & CallbackMask.Update) != 0) UpdateList.Add(b);
        if ((mask & CallbackMask.LateUpdate) != 0) LateList.Add(b);
        ImmediateGuiState.NoteEnabled(_engine, b);
    }

    private void Unregister(Behaviour b)
    {
        if (b.HandlesTriggerStay) TriggerStayHandlers--;
        AllList.Remove(b);
        FixedList.Remove(b);
        UpdateList.Remove(b);
        LateList.Remove(b);
    }

    internal void RunPendingStarts()
    {
        // A Start that enables further behaviours queues them for the next pass of the same call.
        // After 16 passes the rest wait for the next call, so a chain that keeps spawning cannot
        // hang the frame.
        for (var guard = 0; guard < 16 && _pendingStarts.Count > 0; guard++)
        {
            _startWork.AddRange(_pendingStarts);
            _pendingStarts.Clear();
            foreach (var b in _startWork)
            {
                b._startPending = false;
                if (b._destroyed || b._started) continue;
                // Disabled before its first frame: Reconcile queues it again when it is enabled.
                if (!b._enabledNow) continue;
                b._started = true;
                LiveSet.CallGuarded(b, static b => b.CallStart());
            }
            _startWork.Clear();
        }
    }

    // ---- destruction ----------------------------------------------------------------------------------------

    internal void QueueDestroy(Object o)
    {
        // A second request for an object already queued or gone is dropped, so it is queued once.
        if (o._destroyPending || o._destroyed) return;
        o._destroyPending = true;
        _destroyQueue.Add(o);
    }

    /// <summary>
    /// At time 10 with 2.5 seconds the object falls due at 12.5 on the engine's own time.
    /// </summary>
    internal void DestroyLater(Object o, float seconds)
        => _timedDestroys.Add((o, _engine.Time.time + seconds));

    internal void ProcessTimedDestroys()
    {
        if (_timedDestroys.Count == 0) return;
        var now = _engine.Time.time;
        // Runs backwards so that RemoveAt does not skip an entry. Objects due in the same call are
        // therefore queued last added first.
        for (var i = _timedDestroys.Count - 1; i >= 0; i--)
        {
            var (target, due) = _timedDestroys[i];
            if (target._destroyed)
            {
                _timedDestroys.RemoveAt(i);
                continue;
            }
            // An entry that is ahead of now by no more than the tolerance counts as due.
            if (due > now + TimeState.Tolerance) continue;
            _timedDestroys.RemoveAt(i);
            QueueDestroy(target);
        }
    }

    internal void FlushDestroys()
    {
        // Objects queued by destroy callbacks are handled in the next pass, up to 8 passes; what
        // is left stays queued for the next call.
        for (var guard = 0; guard < 8 && _destroyQueue.Count > 0; guard++)
        {
            _destroyWork.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var o in _destroyWork) DestroyNow(o);
            _destroyWork.Clear();
        }
    }

    internal void DestroyNow(Object o)
    {
        if (o._destroyed) return;
        switch (o)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                Debug.LogError("Destroying the transform of an object is not allowed; destroy the object instead.");
                // The transform lives on, so its pending mark is cleared; otherwise QueueDestroy
                // would silently ignore later requests instead of logging the error again.
                t._destroyPending = false;
                break;
            case Component c:
                DestroyComponent(c, detach: true);
                break;
            default:
                MarkDestroyed(o);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        // Callbacks first, while the subtree is still whole.
        var start = _walk.Count;
        CollectSubtree(go, _walk);
        var end = _walk.Count;
        ActivityVersion++;
        for (var i = start; i < end; i++)
        {
            var g = _walk[i];
            g._activeInHierarchy = false;
        }
        // With the active flags down, Reconcile takes its disable branch, so OnDisable goes
        // through the whole subtree before the next loop raises the first OnDestroy. The component
        // list is copied because callbacks may change it.
        for (var i = start; i < end; i++)
        {
            var g = _walk[i];
            foreach (var c in g._components.ToArray())
                if (c is Behaviour b && b._enabledNow) Reconcile(b);
            _engine.Routines.StopAllOnObject(g);
        }
        for (var i = start; i < end; i++)
        {
            var g = _walk[i];
            foreach (var c in g._components.ToArray()) DestroyComponent(c, detach: false);
        }
        var parent = go._transform._parent;
        if (parent != null)
        {
            parent._children.Remove(go._transform);
            UiSystem.ChildrenChanged(parent);
        }
        else
        {
            _engine.Scenes.RemoveRoot(go);
        }
        // Objects are marked last, so the callbacks above still see them as not destroyed.
        for (var i = start; i < end; i++)
        {
            var g = _walk[i];
            MarkDestroyed(g);
            g._destroyPending = false;
        }
        _walk.RemoveRange(start, end - start);
    }

    /// <summary>
    /// With detach false the component stays in its object's list, as the whole object is going;
    /// with true it is taken out of an object that lives on.
    /// </summary>
    private void DestroyComponent(Component c, bool detach)
    {
        if (c._destroyed) return;
        if (c is Behaviour b)
        {
            // Reached when a component is destroyed on its own, or when Reconcile was held back by
            // a suspension.
            if (b._enabledNow)
            {
                b._enabledNow = false;
                Unregister(b);
                LiveSet.CallGuarded(b, static b => b.CallOnDisable());
            }
            _engine.Routines.StopAll(b);
            _engine.Invokes.Cancel(b, null);
            // A behaviour that was never woken gets no OnDestroy, so Awake and OnDestroy stay
            // paired.
            if (b._awoken) LiveSet.CallGuarded(b, static b => b.CallOnDestroy());
            _engine.Routines.Release(b);
            b.CancelDestroyToken();
        }
        LiveSet.CallGuarded(c, static c => c.OnEngineDestroy());
        MarkDestroyed(c);
        c._destroyPending = false;
        if (detach && c._gameObject != null) c._gameObject.RemoveComponent(c);
    }
}
