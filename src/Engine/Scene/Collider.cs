namespace Engine;

/// <summary>
/// Base of the colliders: a volume on an object that takes part in trigger detection while it is enabled and its
/// object is active. There is no collision response; bodies move by velocity and gravity, or by code.
/// </summary>
public partial class Collider : Component
{
    [SerializeField] internal bool _enabled = true;
    [SerializeField] internal bool _isTrigger;

    internal readonly PhysicsWorld? _world;

    // Worked out by the physics step.
    internal WorldShape _shape;
    internal bool _inWorld;
    internal bool _moved;
    internal bool _dynamic;
    internal Rigidbody? _rb;
    internal int _contactCount;

    // The shape is kept until a pose of the chain or a value of the collider changes (the transforms say so); the
    // body found up the chain from the hierarchy clock time it was looked up at.
    internal bool _shapeKept;
    private long _bodyStamp = -1;
    private Rigidbody? _body;

    internal int _liveSlot = -1;

    public Collider()
    {
        var engine = EngineContext.CurrentOrNull;
        if (engine == null) return;
        _world = engine.WorldPhysics;
        _world.Register(this);
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Stir();
            if (!value) _world?.EndContacts(this);
        }
    }

    /// <summary>A trigger reports overlaps (enter, stay, exit) instead of blocking.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Stir();
        }
    }

    /// <summary>The rigid body on this object or the nearest parent that has one.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (_gameObject is null) return null;
            return FindRigidbody();
        }
    }

    /// <summary>The world-space box around the volume; empty while the collider is disabled or inactive.</summary>
    public Bounds bounds
    {
        get
        {
            if (!TakesPart()) return new Bounds(transform.position, Vector3.zero);
            ComputeShape(out var s);
            return s.Aabb;
        }
    }

    internal bool TakesPart() => _enabled && !_destroyed && _gameObject is not null && _gameObject._activeInHierarchy;

    /// <summary>
    /// Refreshes <see cref="_shape"/> unless no transform of the chain changed since it was worked out;
    /// true when it was worked out again.
    /// </summary>
    internal bool UpdateShape(out WorldShape shape)
    {
        if (ShapeCurrent())
        {
            shape = _shape;
            return false;
        }
        RecomputeShape(out shape);
        return true;
    }

    /// <summary>No transform of the chain changed since <see cref="_shape"/> was worked out.</summary>
    internal bool ShapeCurrent() => _shapeKept;

    /// <summary>Works the shape out from the chain's poses now.</summary>
    internal void RecomputeShape(out WorldShape shape)
    {
        ComputeShape(out shape);
        // A laid-out transform moves with its layout, which stamps no pose change.
        _shapeKept = KeepsShape && !_gameObject._transform.ChainHasRect();
    }

    /// <summary>Whether the shape follows from the chain's poses and the collider's own values alone.</summary>
    private protected virtual bool KeepsShape => true;

    /// <summary>The collider's own values changed: the shape is worked out again.</summary>
    private protected void ShapeChanged() => ForgetShape();

    /// <summary>A pose of the chain changed.</summary>
    internal override void ForgetKeptPose() => ForgetShape();

    internal void ForgetShape()
    {
        _shapeKept = false;
        Stir();
    }

    /// <summary>Something the physics step reads of this collider may have changed: it is looked at again.</summary>
    internal void Stir() => _world?.Stir(_liveSlot);

    /// <summary>As <see cref="FindRigidbody"/>, kept while no parent link changed and no body came or went.</summary>
    internal Rigidbody? FindRigidbodyCached(long hierarchyVersion)
    {
        if (_bodyStamp == hierarchyVersion && (_body is null || !_body._destroyed)) return _body;
        _body = FindRigidbody();
        _bodyStamp = hierarchyVersion;
        return _body;
    }

    internal Rigidbody? FindRigidbody()
    {
        for (var t = _gameObject._transform; t is not null; t = t._parent)
        {
            var comps = t._gameObject._components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && !rb._destroyed) return rb;
        }
        return null;
    }

    /// <summary>The volume in world space. The base collider is a point at the object's position.</summary>
    internal virtual void ComputeShape(out WorldShape shape)
    {
        var p = transform.position;
        shape = WorldShape.Box(p, Quaternion.identity, Vector3.zero);
    }

    internal override void OnEngineDestroy() => _world?.OnColliderDestroyed(this);

    /// <summary>Absolute world scale of the object, for sizing the volume.</summary>
    internal Vector3 AbsScale()
    {
        var s = transform.lossyScale;
        return new Vector3(MathF.Abs(s.x), MathF.Abs(s.y), MathF.Abs(s.z));
    }
}
