namespace Engine;

/// <summary>
/// The physics of one engine. Each fixed step, after FixedUpdate: every simulated body is integrated
/// (semi-implicit Euler), then trigger overlaps are tested and reported. A pair is tested when one side is a
/// trigger and one side has a rigid body or moved since the last step (by code, a tween or a kinematic body), and
/// while the pair is in contact; colliders that are disabled, inactive or destroyed leave their contacts with an
/// exit. Messages go to the enabled behaviours of both objects and of the objects of their rigid bodies.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    private enum EventKind : byte
    {
        Enter,
        Stay,
        Exit,
    }

    private struct Contact
    {
        public Collider Trigger;
        public Collider Other;
        public int Stamp;
    }

    private struct TriggerEvent
    {
        public EventKind Kind;
        public Collider A;
        public Collider B;
    }

    private readonly EngineContext _engine;
    private readonly LiveSet<Rigidbody> _bodies = new(static b => ref b._liveSlot);
    private readonly LiveSet<Collider> _colliders = new(static c => ref c._liveSlot);
    private readonly ColliderBuffer _participants = new();
    private readonly ColliderBuffer _triggers = new();
    private readonly ColliderBuffer _candidates = new();
    private readonly List<Contact> _contacts = new();
    private readonly Dictionary<ulong, int> _contactIndex = new();
    private readonly List<TriggerEvent> _events = new();
    private int _stamp;
    // A quiet slot holds a collider that the last look found out of the world, or resting in it with its shape
    // kept, no body, no contact and not a trigger: while nothing stirs it, a step would find the same, so the step
    // passes it by without touching it. Anything that may change what the step reads stirs the collider, or
    // (a new parent link, an object turning active or not, a collider coming or going) has every slot looked at.
    private bool[] _quiet = new bool[32];
    // Each slot's collider's _inWorld, written with it: the walk for a moving trigger reads these rather than
    // every collider object.
    private bool[] _inWorldAt = new bool[32];
    private long _quietHierarchy = -1;
    private int _quietActivity = -1;
    private int _membership;
    private int _quietMembership = -1;
    private bool _callbacksQueued;
    private int _dispatching;

    internal PhysicsWorld(EngineContext engine) => _engine = engine;

    public FrameOrder Order => FrameOrder.Physics;

    public FramePhases Phases => FramePhases.PhysicsStep;

    /// <summary>World gravity in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public LiveSet<Rigidbody> Bodies => _bodies;

    public LiveSet<Collider> Colliders => _colliders;

    internal void Register(Rigidbody body) => _bodies.Add(body);

    internal void Unregister(Rigidbody body) => _bodies.Remove(body);

    internal void Register(Collider collider)
    {
        _colliders.Add(collider);
        _membership++;
        // Grown here, with the set, rather than in a step.
        RoomForSlots(_colliders.SlotCount);
    }

    private void RoomForSlots(int slots)
    {
        if (_quiet.Length >= slots) return;
        Array.Resize(ref _quiet, Math.Max(slots, _quiet.Length * 2));
        Array.Resize(ref _inWorldAt, _quiet.Length);
    }

    /// <summary>The collider in the slot is looked at in the next step.</summary>
    internal void Stir(int slot)
    {
        if ((uint)slot < (uint)_quiet.Length) _quiet[slot] = false;
    }

    public void PhysicsStep(float dt)
    {
        Integrate(dt);
        DetectTriggers();
    }

    private void Integrate(float dt)
    {
        var g = Gravity;
        _bodies.BeginWalk();
        try
        {
            for (var i = 0; i < _bodies.SlotCount; i++)
            {
                var b = _bodies.At(i);
                if (b is null || !b.Simulated) continue;
                b.Step(dt, g);
            }
        }
        finally
        {
            _bodies.EndWalk();
        }
    }

    private void DetectTriggers()
    {
        _stamp++;
        var stamp = _stamp;
        _participants.Clear();
        _triggers.Clear();
        _candidates.Clear();
        var anyDynamicTrigger = false;
        var slots = _colliders.SlotCount;
        var hierarchy = _engine.Lifecycle.HierarchyVersion;
        var activity = _engine.Lifecycle.ActivityVersion;
        RoomForSlots(slots);
        var quiet = _quiet;
        var inWorld = _inWorldAt;
        if (hierarchy != _quietHierarchy || activity != _quietActivity || _membership != _quietMembership)
        {
            Array.Clear(quiet);
            _quietHierarchy = hierarchy;
            _quietActivity = activity;
            _quietMembership = _membership;
        }
        for (var i = 0; i < slots; i++)
        {
            if (quiet[i]) continue;
            var c = _colliders.At(i);
            if (c is null)
            {
                inWorld[i] = false;
                continue;
            }
            if (!c.TakesPart())
            {
                c._inWorld = false;
                inWorld[i] = false;
                quiet[i] = true;
                continue;
            }
            // An unchanged chain keeps the shape where it is, uncopied.
            if (c.ShapeCurrent())
            {
                c._moved = !c._inWorld;
            }
            else
            {
                c.RecomputeShape(out var shape);
                c._moved = !c._inWorld || !shape.Equals(c._shape);
                c._shape = shape;
            }
            c._inWorld = true;
            inWorld[i] = true;
            var rb = c.FindRigidbodyCached(hierarchy);
            // Stored only when it changes: a reference store costs a write barrier, every step for every collider.
            var simulated = rb is not null && rb.Simulated ? rb : null;
            if (!ReferenceEquals(c._rb, simulated)) c._rb = simulated;
            c._dynamic = c._moved || simulated is not null;
            if (c._isTrigger)
            {
                _triggers.Add(c);
                anyDynamicTrigger |= c._dynamic;
            }
            // A pair with neither side moving and no contact between them has nothing to report.
            if (c._dynamic || c._contactCount > 0) _candidates.Add(c);
            else if (!c._isTrigger && c._shapeKept && rb is null) quiet[i] = true;
        }

        // Only a trigger that moved is tested against every collider in the world, in the walk's order.
        if (anyDynamicTrigger)
        {
            for (var i = 0; i < _colliders.SlotCount; i++)
                if (inWorld[i]) _participants.Add(_colliders.At(i)!);
        }

        for (var ti = 0; ti < _triggers.Count; ti++)
        {
            var t = _triggers[ti];
            var tid = t.GetInstanceID();
            // The candidates keep the participants' order, so events come in the same order either way.
            var others = t._dynamic ? _participants : _candidates;
            for (var ci = 0; ci < others.Count; ci++)
            {
                var c = others[ci];
                if (ReferenceEquals(c, t)) continue;
                // Two triggers meet once, from the one with the lower id.
                if (c._isTrigger && c.GetInstanceID() < tid) continue;
                if (ReferenceEquals(c._gameObject, t._gameObject)) continue;
                if (c._rb is not null && ReferenceEquals(c._rb, t._rb)) continue;
                var index = -1;
                if (t._contactCount > 0 && c._contactCount > 0 && _contactIndex.TryGetValue(Key(t, c), out var found)) index = found;
                var still = !t._dynamic && !c._dynamic;
                if (index < 0 && still) continue;
                // Neither side moved since the pair last overlapped: it still does.
                var overlap = still || ShapeMath.Overlap(t._shape, c._shape);
                if (overlap)
                {
                    if (index >= 0)
                    {
                        var k = _contacts[index];
                        k.Stamp = stamp;
                        _contacts[index] = k;
                        // With no handler now and no callback queued before it that could enable one, the stay
                        // would reach no one.
                        if (_callbacksQueued || _engine.Lifecycle.TriggerStayHandlers > 0)
                            _events.Add(new TriggerEvent { Kind = EventKind.Stay, A = k.Trigger, B = k.Other });
                    }
                    else
                    {
                        AddContact(t, c, stamp);
                        _events.Add(new TriggerEvent { Kind = EventKind.Enter, A = t, B = c });
                        _callbacksQueued = true;
                    }
                }
                else if (index >= 0)
                {
                    RemoveContactAt(index, EventKind.Exit);
                }
            }
        }

        // Contacts not seen this step lost a side (disabled, inactive, no longer a trigger).
        for (var i = _contacts.Count - 1; i >= 0; i--)
            if (_contacts[i].Stamp != stamp) RemoveContactAt(i, EventKind.Exit);

        _participants.Clear();
        _triggers.Clear();
        _candidates.Clear();
        Dispatch();
    }

    private static ulong Key(Collider a, Collider b)
    {
        var x = (uint)a.GetInstanceID();
        var y = (uint)b.GetInstanceID();
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    private void AddContact(Collider trigger, Collider other, int stamp)
    {
        _contactIndex[Key(trigger, other)] = _contacts.Count;
        _contacts.Add(new Contact { Trigger = trigger, Other = other, Stamp = stamp });
        trigger._contactCount++;
        other._contactCount++;
        trigger.Stir();
        other.Stir();
    }

    private void RemoveContactAt(int index, EventKind report)
    {
        var k = _contacts[index];
        _contactIndex.Remove(Key(k.Trigger, k.Other));
        k.Trigger._contactCount--;
        k.Other._contactCount--;
        var last = _contacts.Count - 1;
        if (index != last)
        {
            var moved = _contacts[last];
            _contacts[index] = moved;
            _contactIndex[Key(moved.Trigger, moved.Other)] = index;
        }
        _contacts.RemoveAt(last);
        _events.Add(new TriggerEvent { Kind = report, A = k.Trigger, B = k.Other });
        _callbacksQueued = true;
    }

    /// <summary>Ends every contact of a collider now (it was disabled): both sides get an exit.</summary>
    internal void EndContacts(Collider c)
    {
        if (c._contactCount == 0) return;
        for (var i = _contacts.Count - 1; i >= 0; i--)
        {
            var k = _contacts[i];
            if (ReferenceEquals(k.Trigger, c) || ReferenceEquals(k.Other, c)) RemoveContactAt(i, EventKind.Exit);
        }
        if (_dispatching == 0) Dispatch();
    }

    internal void OnColliderDestroyed(Collider c)
    {
        EndContacts(c);
        _colliders.Remove(c);
        _membership++;
    }

    /// <summary>Live contacts of a collider (for tests and diagnostics).</summary>
    internal int ContactCount(Collider c) => c._contactCount;

    private void Dispatch()
    {
        _dispatching++;
        try
        {
            // Callbacks may end contacts (disable or destroy colliders); their exits join the queue.
            var life = _engine.Lifecycle;
            for (var i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Kind == EventKind.Stay && life.TriggerStayHandlers == 0) continue;
                Send(e.A, e.B, e.Kind, life);
                Send(e.B, e.A, e.Kind, life);
            }
        }
        finally
        {
            _events.Clear();
            _callbacksQueued = false;
            _dispatching--;
        }
    }

    private static void Send(Collider self, Collider other, EventKind kind, Lifecycle life)
    {
        var go = self._gameObject;
        if (go is null) return;
        SendTo(go, other, kind);
        var rb = self._rb ?? (self._destroyed ? null : self.FindRigidbodyCached(life.HierarchyVersion));
        if (rb is not null && rb._gameObject is not null && !ReferenceEquals(rb._gameObject, go)) SendTo(rb._gameObject, other, kind);
    }

    private static void SendTo(GameObject go, Collider other, EventKind kind)
    {
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b._enabledNow) continue;
            if (kind == EventKind.Stay && !b.HandlesTriggerStay) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter:
                        b.CallOnTriggerEnter(other);
                        break;
                    case EventKind.Stay:
                        b.CallOnTriggerStay(other);
                        break;
                    default:
                        b.CallOnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }
}

/// <summary>
/// A list of colliders for one step's walk. Its slots are structs: storing a collider (an unsealed class) in a
/// slot takes no array type check.
/// </summary>
internal sealed class ColliderBuffer
{
    private struct Slot
    {
        public Collider Item;
    }

    private Slot[] _slots = new Slot[32];
    private int _count;

    public int Count => _count;

    public Collider this[int index] => _slots[index].Item;

    public void Add(Collider c)
    {
        if (_count == _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[_count++].Item = c;
    }

    /// <summary>Empties the list and lets go of the colliders.</summary>
    public void Clear()
    {
        if (_count == 0) return;
        Array.Clear(_slots, 0, _count);
        _count = 0;
    }
}
