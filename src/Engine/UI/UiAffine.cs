/*
 * Maps points through a 3×3 linear part and a translation column; the fourth matrix row, 0 0 0 1,
 * is implied and not stored. TRS builds a placement from position, rotation and scale, Multiply
 * chains two of them, Point applies one and TryInverse yields the way back. The operations return
 * new values and leave their inputs unchanged.
 */
namespace Engine;

/// <summary>An affine placement (rotation and scale, then translation) without the cost of a 4×4 matrix.</summary>
internal struct UiAffine
{
    /// <summary>
    /// Row by column: columns 0 to 2 are where the local axes land, column 3 is the translation. A
    /// default value is all zeros and sends every point to the origin, so start from Identity.
    /// </summary>
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;

    public static UiAffine Identity => new() { m00 = 1f, m11 = 1f, m22 = 1f };

    /// <summary>Translation × rotation × scale, as a transform places its children.</summary>
    public static UiAffine TRS(Vector3 p, Quaternion q, Vector3 s)
    {
        float x = q.x, y = q.y, z = q.z, w = q.w;
        // The matrix terms below hold only for a unit quaternion, so other lengths are scaled to
        // 1: (0, 0, 0, 2) has n = 4 and becomes w = 1. An all-zero quaternion skips this and comes
        // out as no rotation.
        var n = x * x + y * y + z * z + w * w;
        if (n != 1f && n > 0f)
        {
            var inv = 1f / MathF.Sqrt(n);
            x *= inv;
            y *= inv;
            z *= inv;
            w *= inv;
        }
        return new UiAffine
        {
            m00 = (1f - 2f * (y * y + z * z)) * s.x, m01 = 2f * (x * y - w * z) * s.y, m02 = 2f * (x * z + w * y) * s.z, m03 = p.x,
            m10 = 2f * (x * y + w * z) * s.x, m11 = (1f - 2f * (x * x + z * z)) * s.y, m12 = 2f * (y * z - w * x) * s.z, m13 = p.y,
            m20 = 2f * (x * z - w * y) * s.x, m21 = 2f * (y * z + w * x) * s.y, m22 = (1f - 2f * (x * x + y * y)) * s.z, m23 = p.z,
        };
    }

    /// <summary>
    /// Applies b first, then a, so a parent's placement goes on the left; swapping them changes the
    /// result.
    /// </summary>
    public static UiAffine Multiply(in UiAffine a, in UiAffine b) => new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20,
        m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22,
        m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03,
        m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20,
        m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22,
        m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13,
        m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20,
        m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21,
        m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22,
        m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23,
    };

    /// <summary>This placement moved by <paramref name="local"/> in its own space.</summary>
    public static UiAffine Translated(in UiAffine a, Vector3 local)
    {
        // Only the translation changes, and the step is rotated and scaled by a: at scale 2 with
        // m03 = 5, a local x of 1 gives 7.
        var r = a;
        r.m03 += a.m00 * local.x + a.m01 * local.y + a.m02 * local.z;
        r.m13 += a.m10 * local.x + a.m11 * local.y + a.m12 * local.z;
        r.m23 += a.m20 * local.x + a.m21 * local.y + a.m22 * local.z;
        return r;
    }

    public readonly Vector3 Point(Vector3 p)
        => new(m00 * p.x + m01 * p.y + m02 * p.z + m03, m10 * p.x + m11 * p.y + m12 * p.z + m13, m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>False when the placement squashes space flat (a zero scale).</summary>
    public static bool TryInverse(in UiAffine a, out UiAffine inverse)
    {
        var c00 = a.m11 * a.m22 - a.m12 * a.m21;
        var c01 = a.m12 * a.m20 - a.m10 * a.m22;
        var c02 = a.m10 * a.m21 - a.m11 * a.m20;
        var det = a.m00 * c00 + a.m01 * c01 + a.m02 * c02;
        // The limit is on the determinant, so a uniform scale of 1e-7 (about 1e-21) is refused
        // too.
        if (MathF.Abs(det) < 1e-20f)
        {
            inverse = default;
            return false;
        }
        var d = 1f / det;
        var r = new UiAffine
        {
            m00 = c00 * d,
            m01 = (a.m02 * a.m21 - a.m01 * a.m22) * d,
            m02 = (a.m01 * a.m12 - a.m02 * a.m11) * d,
            m10 = c01 * d,
            m11 = (a.m00 * a.m22 - a.m02 * a.m20) * d,
            m12 = (a.m02 * a.m10 - a.m00 * a.m12) * d,
            m20 = c02 * d,
            m21 = (a.m01 * a.m20 - a.m00 * a.m21) * d,
            m22 = (a.m00 * a.m11 - a.m01 * a.m10) * d,
        };
        // Needs the inverted linear part first: scale 2 with offset 6 inverts to 0.5 and -3,
        // taking 8 back to 1.
        r.m03 = -(r.m00 * a.m03 + r.m01 * a.m13 + r.m02 * a.m23);
        r.m13 = -(r.m10 * a.m03 + r.m11 * a.m13 + r.m12 * a.m23);
        r.m23 = -(r.m20 * a.m03 + r.m21 * a.m13 + r.m22 * a.m23);
        inverse = r;
        return true;
    }
}
