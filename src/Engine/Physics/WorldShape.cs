/*
 * Carries a collider's world volume together with the axis-aligned bounds that ShapeMath checks
 * first. Build it through Box or Capsule, since they work out the bounds from the other fields;
 * changing a field afterwards leaves the bounds as they were. Kind decides which fields describe
 * the volume: Center, Rotation and Extents for a box, P0, P1 and Radius for a capsule.
 */
namespace Engine;

/// <summary>
/// A collider's volume in world space: an oriented box, or a capsule (a sphere is a capsule whose segment is a
/// point). Worked out once per physics step for every collider that takes part.
/// </summary>
internal struct WorldShape : IEquatable<WorldShape>
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 Extents;
    public Vector3 P0;
    public Vector3 P1;
    public float Radius;
    public Vector3 AabbMin;
    public Vector3 AabbMax;

    public readonly Bounds Aabb
    {
        get
        {
            var b = new Bounds();
            b.center = (AabbMin + AabbMax) * 0.5f;
            b.extents = (AabbMax - AabbMin) * 0.5f;
            return b;
        }
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 extents)
    {
        var s = new WorldShape { Kind = ShapeKind.Box, Center = center, Rotation = rotation, Extents = extents };
        ShapeMath.Axes(rotation, out var ax, out var ay, out var az);
        // Each world half-size sums what the three box axes contribute to it. Extents (2,1,1)
        // turned 90 degrees about z give about (1,2,1).
        var e = new Vector3(
            MathF.Abs(ax.x) * extents.x + MathF.Abs(ay.x) * extents.y + MathF.Abs(az.x) * extents.z,
            MathF.Abs(ax.y) * extents.x + MathF.Abs(ay.y) * extents.y + MathF.Abs(az.y) * extents.z,
            MathF.Abs(ax.z) * extents.x + MathF.Abs(ay.z) * extents.y + MathF.Abs(az.z) * extents.z);
        s.AabbMin = center - e;
        s.AabbMax = center + e;
        return s;
    }

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        // Padding the segment's corners by the radius bounds the round ends too: (0,0,0)-(0,2,0)
        // with radius 0.5 spans y from -0.5 to 2.5.
        var r = new Vector3(radius, radius, radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            Rotation = Quaternion.identity,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            AabbMin = Vector3.Min(p0, p1) - r,
            AabbMax = Vector3.Max(p0, p1) + r,
        };
    }

    /// <summary>
    /// The bounds are left out because the factories derive them from the fields compared here.
    /// </summary>
    public readonly bool Equals(WorldShape o)
        => Kind == o.Kind && Center.Equals(o.Center) && Rotation.Equals(o.Rotation) && Extents.Equals(o.Extents)
           && P0.Equals(o.P0) && P1.Equals(o.P1) && Radius.Equals(o.Radius);

    public override readonly bool Equals(object? obj) => obj is WorldShape s && Equals(s);

    /// <summary>
    /// P0 and P1 are left out, which equality allows: capsules sharing centre and radius merely
    /// share a hash.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Kind, Center, Rotation, Extents, Radius);
}
