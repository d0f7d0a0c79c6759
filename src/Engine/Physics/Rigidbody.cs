namespace Engine;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = 14,
    FreezeRotation = 112,
    FreezeAll = 126,
}

/// <summary>
/// A body moved by the physics step: each step (on scaled time) its velocity gains gravity·dt when
/// <see cref="useGravity"/> is set, then its position gains velocity·dt (semi-implicit Euler). A kinematic body is
/// moved only by code. Bodies on inactive objects are not simulated.
/// </summary>
[DisallowMultipleComponent]
public class Rigidbody : Component
{
    [SerializeField] private Vector3 _velocity;
    [SerializeField] private Vector3 _angularVelocity;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private RigidbodyConstraints _constraints;

    private readonly PhysicsWorld? _world;
    internal bool _hasMovePosition;
    internal Vector3 _movePosition;
    internal bool _hasMoveRotation;
    internal Quaternion _moveRotation;

    internal int _liveSlot = -1;

    public Rigidbody()
    {
        var engine = EngineContext.CurrentOrNull;
        if (engine == null) return;
        _world = engine.WorldPhysics;
        _world.Register(this);
    }

    /// <summary>Units per second.</summary>
    public Vector3 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 angularVelocity
    {
        get => _angularVelocity;
        set => _angularVelocity = value;
    }

    public bool useGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    public bool isKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value;
    }

    public float mass
    {
        get => _mass;
        set => _mass = value;
    }

    /// <summary>Kept with the body; the step applies no drag.</summary>
    public float drag
    {
        get => _drag;
        set => _drag = value;
    }

    public float angularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value;
    }

    /// <summary>Frozen position axes are not moved by the step; frozen rotation axes are not turned.</summary>
    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set => _constraints = value;
    }

    /// <summary>The body's world position (its transform's); setting it moves the body at once.</summary>
    public Vector3 position
    {
        get => transform.position;
        set => transform.position = value;
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set => transform.rotation = value;
    }

    /// <summary>Moves the body to the position in the next physics step.</summary>
    public void MovePosition(Vector3 position)
    {
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns the body to the rotation in the next physics step.</summary>
    public void MoveRotation(Quaternion rot)
    {
        _moveRotation = rot;
        _hasMoveRotation = true;
    }

    public void Sleep()
    {
    }

    public void WakeUp()
    {
    }

    public bool IsSleeping() => false;

    internal bool Simulated => !_destroyed && _gameObject is not null && _gameObject._activeInHierarchy;

    internal void Step(float dt, Vector3 gravity)
    {
        var t = transform;
        if (_hasMovePosition)
        {
            _hasMovePosition = false;
            t.position = _movePosition;
        }
        if (_hasMoveRotation)
        {
            _hasMoveRotation = false;
            t.rotation = _moveRotation;
        }
        if (_isKinematic) return;
        var c = _constraints;
        if (_useGravity) _velocity += gravity * dt;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) _velocity.x = 0f;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) _velocity.y = 0f;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) _velocity.z = 0f;
        if (_velocity.x != 0f || _velocity.y != 0f || _velocity.z != 0f) t.position += _velocity * dt;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) _angularVelocity.x = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) _angularVelocity.y = 0f;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) _angularVelocity.z = 0f;
        var w = _angularVelocity.magnitude;
        if (w > 0f) t.rotation = Quaternion.AngleAxis(w * dt * Mathf.Rad2Deg, _angularVelocity / w) * t.rotation;
    }

    internal override void OnEngineDestroy()
    {
        _world?.Unregister(this);
        EngineContext.Current.Lifecycle.HierarchyChanged();
    }
}
