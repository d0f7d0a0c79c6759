/*
 * Turns a local center and size into the oriented world box that overlap tests read; both setters
 * store first and then call ShapeChanged.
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
        // Absolute sizes keep the half extents from going negative: size (2, -4, 6) with AbsScale
        // (1, 1, 0.5) gives (1, 2, 1.5).
        var half = new Vector3(MathF.Abs(_size.x) * s.x, MathF.Abs(_size.y) * s.y, MathF.Abs(_size.z) * s.z) * 0.5f;
        shape = WorldShape.Box(t.TransformPoint(_center), t.rotation, half);
    }
}
