namespace Engine;

/// <summary>A sphere volume; the radius grows with the largest axis of the object's scale.</summary>
public class SphereCollider : RoundCollider
{
    internal override void ComputeShape(out WorldShape shape)
    {
        var s = AbsScale();
        var p = transform.TransformPoint(_center);
        shape = WorldShape.Capsule(p, p, MathF.Abs(_radius) * MathF.Max(s.x, MathF.Max(s.y, s.z)));
    }
}
