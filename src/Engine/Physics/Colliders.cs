/*
 * Reduces box, sphere, capsule and mesh volumes to two world forms, a box or a capsule. Setters
 * store their value and then call ShapeChanged, while ComputeShape reads the fields and the
 * transform and hands back the result without storing it. The physics step compares a recomputed
 * shape with the last one to tell whether the collider moved, so equal inputs must give equal
 * shapes.
 */
namespace Engine;

/// <summary>A box volume: <see cref="center"/> and <see cref="size"/> in the object's local space.</summary>
public class BoxCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = Vector3.one;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = transform;
        var s = AbsScale();
        // The size is made absolute and halved, so a negative size gives the same box as a
        // positive one.
        var half = new Vector3(MathF.Abs(_size.x) * s.x, MathF.Abs(_size.y) * s.y, MathF.Abs(_size.z) * s.z) * 0.5f;
        shape = WorldShape.Box(t.TransformPoint(_center), t.rotation, half);
    }
}

/// <summary>A sphere volume; the radius grows with the largest axis of the object's scale.</summary>
public class SphereCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var s = AbsScale();
        var p = transform.TransformPoint(_center);
        // A sphere is a capsule whose two ends coincide. Radius 0.5 under AbsScale (1, 3, 2)
        // becomes 1.5, so under uneven scale the sphere covers the longest axis and overshoots the
        // others.
        shape = WorldShape.Capsule(p, p, MathF.Abs(_radius) * MathF.Max(s.x, MathF.Max(s.y, s.z)));
    }
}

/// <summary>
/// A capsule volume along a local axis (<see cref="direction"/>: 0 = x, 1 = y, 2 = z); <see cref="height"/> is the
/// full length including both caps.
/// </summary>
public class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

    public Vector3 center
    {
        get => _center;
        set
        {
            _center = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    public int direction
    {
        get => _direction;
        set
        {
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void ComputeShape(out WorldShape shape)
    {
        var t = transform;
        var s = AbsScale();
        // Values other than 0 and 2 fall back to y, matching the default case of the switch below.
        var axis = _direction switch { 0 => Vector3.right, 2 => Vector3.forward, _ => Vector3.up };
        float along, across;
        switch (_direction)
        {
            case 0:
                along = s.x;
                // The caps stay round under uneven scale by taking the larger of the two cross
                // axes.
                across = MathF.Max(s.y, s.z);
                break;
            case 2:
                along = s.z;
                across = MathF.Max(s.x, s.y);
                break;
            default:
                along = s.y;
                across = MathF.Max(s.x, s.z);
                break;
        }
        var r = MathF.Abs(_radius) * across;
        // Height counts both caps, so it cannot be shorter than two radii: height 0.5 with radius
        // 0.5 at scale 1 gives half 0.5, which leaves a sphere.
        var half = MathF.Max(MathF.Abs(_height) * along * 0.5f, r);
        var c = t.TransformPoint(_center);
        // Offset from the middle to each cap's center. Height 2 and radius 0.5 at scale 1 give
        // half 1 and an offset of 0.5, so the tips lie 1 from the middle.
        var d = t.rotation * axis * (half - r);
        shape = WorldShape.Capsule(c - d, c + d, r);
    }
}

/// <summary>A collider shaped by a mesh; overlaps use the mesh's bounding box.</summary>
public class MeshCollider : Collider
{
    [SerializeField] private Mesh? _sharedMesh;
    [SerializeField] private bool _convex;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            ShapeChanged();
        }
    }

    public bool convex
    {
        get => _convex;
        set
        {
            _convex = value;
            ShapeChanged();
        }
    }

    // The mesh's bounds may change under it.
    private protected override bool KeepsShape => false;

    internal override void ComputeShape(out WorldShape shape)
    {
        var mesh = _sharedMesh;
        if (mesh == null)
        {
            // The filter's mesh is used for this computation only and not stored in _sharedMesh,
            // so a later mesh swap on the filter is picked up at the next recompute.
            var filter = GetComponent<MeshFilter>();
            if (filter != null) mesh = filter.sharedMesh;
        }
        // With no mesh at all the box shrinks to a point at the object's origin, and the collider
        // still yields a shape.
        var local = mesh == null ? new Bounds(Vector3.zero, Vector3.zero) : mesh.bounds;
        var t = transform;
        var s = AbsScale();
        var half = Vector3.Scale(local.extents, s);
        half = new Vector3(MathF.Abs(half.x), MathF.Abs(half.y), MathF.Abs(half.z));
        shape = WorldShape.Box(t.TransformPoint(local.center), t.rotation, half);
    }
}
