/*
 * Decides whether two world shapes overlap, keeping no state between calls. Overlap drops pairs
 * whose axis-aligned bounds are apart, then picks an exact test by shape kind. Capsules are
 * handled as an inner segment whose squared distance to the other shape is compared with a squared
 * radius, so no square root is needed; two boxes go to BoxBox. Shapes must arrive with their
 * bounds filled in, as WorldShape.Box and WorldShape.Capsule do.
 */
namespace Engine;

/// <summary>Overlap tests between world shapes (touching counts as overlapping).</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Rotates the three unit axes. BoxBox reads dot products with them as projected lengths, so q
    /// has to be a unit quaternion.
    /// </summary>
    public static void Axes(Quaternion q, out Vector3 x, out Vector3 y, out Vector3 z)
    {
        x = q * Vector3.right;
        y = q * Vector3.up;
        z = q * Vector3.forward;
    }

    public static bool AabbOverlap(in WorldShape a, in WorldShape b)
        => a.AabbMin.x <= b.AabbMax.x && a.AabbMax.x >= b.AabbMin.x
           && a.AabbMin.y <= b.AabbMax.y && a.AabbMax.y >= b.AabbMin.y
           && a.AabbMin.z <= b.AabbMax.z && a.AabbMax.z >= b.AabbMin.z;

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // The bounds enclose their shapes, so a miss here is final, while a hit still needs the
        // exact test.
        if (!AabbOverlap(a, b)) return false;
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            var r = a.Radius + b.Radius;
            return SegmentSegmentSqrDistance(a.P0, a.P1, b.P0, b.P1) <= r * r;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b);
        // One box and one capsule are left at this point; the refs put them in order without
        // copying either struct.
        ref readonly var box = ref a.Kind == ShapeKind.Box ? ref a : ref b;
        ref readonly var cap = ref a.Kind == ShapeKind.Box ? ref b : ref a;
        return SegmentBoxSqrDistance(cap.P0, cap.P1, box) <= cap.Radius * cap.Radius;
    }

    /// <summary>Squared distance between two segments (closest points by clamped parameters).</summary>
    public static float SegmentSegmentSqrDistance(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        // A squared length up to 1e-12 counts as a point, as a sphere's segment does. These
        // branches keep a near-zero a or e from becoming a divisor.
        if (a <= eps && e <= eps) return Vector3.Dot(r, r);
        if (a <= eps)
        {
            s = 0f;
            t = Mathf.Clamp01(f / e);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Mathf.Clamp01(-c / a);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments bring denom close to zero. Any s can then serve as the start,
                // so 0 is taken and t is worked out from it.
                s = denom > eps ? Mathf.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the closest point to an end of the second segment, so s must be
                // solved again for that end. With (0,0,0)-(2,0,0) against (3,1,0)-(3,3,0), t comes
                // out as -0.5 and becomes 0, s is 1.5 clamped to 1, and the result is 2.
                if (t < 0f)
                {
                    t = 0f;
                    s = Mathf.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Mathf.Clamp01((b - c) / a);
                }
            }
        }
        var c1 = p1 + d1 * s;
        var c2 = p2 + d2 * t;
        return (c1 - c2).sqrMagnitude;
    }

    public static float PointBoxSqrDistance(Vector3 p, in WorldShape box)
    {
        // Turning the offset into the box's frame keeps distances, so the box can be treated as
        // axis-aligned around the origin.
        var local = Quaternion.Inverse(box.Rotation) * (p - box.Center);
        return PointAabbSqr(local, box.Extents);
    }

    /// <summary>
    /// Counts only the excess past the half-size e on each axis, so a point inside gives 0. For p =
    /// (2,0,0) and half-sizes of 0.5 the result is 1.5 squared, 2.25.
    /// </summary>
    private static float PointAabbSqr(Vector3 p, Vector3 e)
    {
        var dx = MathF.Max(0f, MathF.Abs(p.x) - e.x);
        var dy = MathF.Max(0f, MathF.Abs(p.y) - e.y);
        var dz = MathF.Max(0f, MathF.Abs(p.z) - e.z);
        return dx * dx + dy * dy + dz * dz;
    }

    /// <summary>
    /// Squared distance from a segment to an oriented box. The distance along the segment is convex, so a
    /// golden-section search finds its minimum.
    /// </summary>
    public static float SegmentBoxSqrDistance(Vector3 p0, Vector3 p1, in WorldShape box)
    {
        var inv = Quaternion.Inverse(box.Rotation);
        var a = inv * (p0 - box.Center);
        var b = inv * (p1 - box.Center);
        var e = box.Extents;
        var best = MathF.Min(PointAabbSqr(a, e), PointAabbSqr(b, e));
        // An end that touches or lies in the box settles the answer, and a point-like segment has
        // nothing to search between its ends.
        if (best == 0f || (a - b).sqrMagnitude < 1e-12f) return best;
        // Because g squared is about 1 - g, the surviving probe lands where the next round needs
        // one, leaving a single new evaluation. From probes 0.382 and 0.618, keeping the lower
        // part sets hi to 0.618, reuses 0.382 as x2 and adds x1 near 0.236.
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        var x1 = hi - g * (hi - lo);
        var x2 = lo + g * (hi - lo);
        var f1 = PointAabbSqr(Vector3.LerpUnclamped(a, b, x1), e);
        var f2 = PointAabbSqr(Vector3.LerpUnclamped(a, b, x2), e);
        for (var i = 0; i < 48; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = PointAabbSqr(Vector3.LerpUnclamped(a, b, x1), e);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = PointAabbSqr(Vector3.LerpUnclamped(a, b, x2), e);
            }
            if (f1 == 0f || f2 == 0f) return 0f;
        }
        // The probes lie inside the segment, so the end distances in best are still needed when
        // the nearest point is an end.
        return MathF.Min(best, MathF.Min(f1, f2));
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Axes(a.Rotation, out var a0, out var a1, out var a2);
        Axes(b.Rotation, out var b0, out var b1, out var b2);
        var t = b.Center - a.Center;
        Span<float> ea = stackalloc float[3] { a.Extents.x, a.Extents.y, a.Extents.z };
        Span<float> eb = stackalloc float[3] { b.Extents.x, b.Extents.y, b.Extents.z };
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        const float eps = 1e-6f;
        for (var i = 0; i < 3; i++)
        {
            var ai = i == 0 ? a0 : i == 1 ? a1 : a2;
            for (var j = 0; j < 3; j++)
            {
                var bj = j == 0 ? b0 : j == 1 ? b1 : b2;
                r[i * 3 + j] = Vector3.Dot(ai, bj);
                // The small padding covers nearly parallel edges: their cross product is almost
                // zero, and rounding alone could otherwise report a gap. It can only lean the test
                // towards overlap.
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        }
        // The centre offset in a's frame; r likewise holds b's axes in that frame, with a's axis
        // as row and b's as column.
        var tl = new Vector3(Vector3.Dot(t, a0), Vector3.Dot(t, a1), Vector3.Dot(t, a2));
        for (var i = 0; i < 3; i++)
        {
            var rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            // A gap along one axis proves the boxes apart. Unrotated boxes with half-sizes of 0.5
            // and centres 1 apart on x compare 1 with just over 1, so touching passes; at 1.1 they
            // are separate.
            if (MathF.Abs(tl[i]) > ea[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            var proj = tl[0] * r[j] + tl[1] * r[3 + j] + tl[2] * r[6 + j];
            if (MathF.Abs(proj) > ra + eb[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                // Tests the cross product of a's edge i and b's edge j, which catches edge-to-edge
                // gaps that the face axes miss. The axis is not normalised, as its length scales
                // both sides of the comparison equally.
                var ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                var rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                var proj = MathF.Abs(tl[i2] * r[i1 * 3 + j] - tl[i1] * r[i2 * 3 + j]);
                if (proj > ra + rb) return false;
            }
        }
        return true;
    }
}
