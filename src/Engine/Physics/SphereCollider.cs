namespace Engine;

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
        shape = WorldShape.Capsule(p, p, MathF.Abs(_radius) * MathF.Max(s.x, MathF.Max(s.y, s.z)));
    }
}
