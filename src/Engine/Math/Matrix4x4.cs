/*
 * Builds, combines, applies and inverts 4x4 transforms. Vectors are columns, so in a * b the right
 * matrix acts first, and translation sits in m03, m13 and m23. TRS builds on Rotate, and Translate
 * and Scale build on TRS. The product, inverse and equality go through the [row, column] indexer.
 * The type is a mutable struct whose default is all zeros, not identity.
 */
namespace Engine;

/// <summary>A column-vector 4x4 matrix: mRC is row R, column C; points are multiplied on the right.</summary>
[Serializable]
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };
    public static Matrix4x4 zero => default;

    public float this[int row, int column]
    {
        readonly get => row switch
        {
            0 => column switch { 0 => m00, 1 => m01, 2 => m02, 3 => m03, _ => throw new IndexOutOfRangeException() },
            1 => column switch { 0 => m10, 1 => m11, 2 => m12, 3 => m13, _ => throw new IndexOutOfRangeException() },
            2 => column switch { 0 => m20, 1 => m21, 2 => m22, 3 => m23, _ => throw new IndexOutOfRangeException() },
            3 => column switch { 0 => m30, 1 => m31, 2 => m32, 3 => m33, _ => throw new IndexOutOfRangeException() },
            _ => throw new IndexOutOfRangeException(),
        };
        set
        {
            // Flattens to a row-major index: row 2, column 1 gives 9, which is m21. The inverse
            // uses the same numbering.
            switch (row * 4 + column)
            {
                case 0: m00 = value; break;
                case 1: m01 = value; break;
                case 2: m02 = value; break;
                case 3: m03 = value; break;
                case 4: m10 = value; break;
                case 5: m11 = value; break;
                case 6: m12 = value; break;
                case 7: m13 = value; break;
                case 8: m20 = value; break;
                case 9: m21 = value; break;
                case 10: m22 = value; break;
                case 11: m23 = value; break;
                case 12: m30 = value; break;
                case 13: m31 = value; break;
                case 14: m32 = value; break;
                case 15: m33 = value; break;
                default: throw new IndexOutOfRangeException();
            }
        }
    }

    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        // Equals translation * rotation * scale without two full products: each rotation column is
        // multiplied by its scale factor and pos fills the last column. Points are therefore
        // scaled, then rotated, then moved.
        var r = Rotate(q);
        return new Matrix4x4
        {
            m00 = r.m00 * s.x, m01 = r.m01 * s.y, m02 = r.m02 * s.z, m03 = pos.x,
            m10 = r.m10 * s.x, m11 = r.m11 * s.y, m12 = r.m12 * s.z, m13 = pos.y,
            m20 = r.m20 * s.x, m21 = r.m21 * s.y, m22 = r.m22 * s.z, m23 = pos.z,
            m33 = 1f,
        };
    }

    public static Matrix4x4 Translate(Vector3 v) => TRS(v, Quaternion.identity, Vector3.one);
    public static Matrix4x4 Scale(Vector3 v) => TRS(Vector3.zero, Quaternion.identity, v);

    public static Matrix4x4 Rotate(Quaternion q)
    {
        // The formulas below hold for unit quaternions, so the input is normalised first. A
        // quarter turn about z has z = w = 0.7071, giving m10 = 1 and m01 = -1, which sends +x to
        // +y.
        q = Quaternion.Normalize(q);
        float x = q.x, y = q.y, z = q.z, w = q.w;
        return new Matrix4x4
        {
            m00 = 1f - 2f * (y * y + z * z), m01 = 2f * (x * y - w * z), m02 = 2f * (x * z + w * y),
            m10 = 2f * (x * y + w * z), m11 = 1f - 2f * (x * x + z * z), m12 = 2f * (y * z - w * x),
            m20 = 2f * (x * z - w * y), m21 = 2f * (y * z + w * x), m22 = 1f - 2f * (x * x + y * y),
            m33 = 1f,
        };
    }

    /// <summary>A right-handed-clip perspective projection looking down -z (view space), fov in degrees.</summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        // Cotangent of half the vertical field of view: 90 degrees gives 1. Dividing by aspect in
        // m00 gives the horizontal scale.
        var f = 1f / MathF.Tan(fov * Mathf.Deg2Rad * 0.5f);
        // m32 copies -z into w, and the later divide by w maps z = -zNear to -1 and z = -zFar to
        // 1. With planes 1 and 3, m22 is -2 and m23 is -3: z = -3 gives 3 over w = 3, so 1. The
        // planes must differ.
        return new Matrix4x4
        {
            m00 = f / aspect,
            m11 = f,
            m22 = (zFar + zNear) / (zNear - zFar),
            m23 = 2f * zFar * zNear / (zNear - zFar),
            m32 = -1f,
        };
    }

    /// <summary>
    /// Maps the box linearly to -1..1 on each axis and leaves w at 1. With left 0 and right 800,
    /// m00 is 0.0025 and m03 is -1, so x = 800 lands on 1. Opposite bounds must differ, as their
    /// difference is a divisor.
    /// </summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
        => new()
        {
            m00 = 2f / (right - left),
            m11 = 2f / (top - bottom),
            m22 = -2f / (zFar - zNear),
            m03 = -(right + left) / (right - left),
            m13 = -(top + bottom) / (top - bottom),
            m23 = -(zFar + zNear) / (zFar - zNear),
            m33 = 1f,
        };

    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        var x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        var y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        var z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        var w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        // Under Perspective, w is 0 for points in the eye's own plane; they come back undivided
        // instead of as infinities.
        if (w == 0f) return new Vector3(x, y, z);
        return new Vector3(x / w, y / w, z / w);
    }

    /// <summary>
    /// Skips the bottom row and the divide, so it matches MultiplyPoint when that row is 0, 0, 0,
    /// 1, as TRS and Ortho make it, but not for Perspective.
    /// </summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p)
        => new(m00 * p.x + m01 * p.y + m02 * p.z + m03, m10 * p.x + m11 * p.y + m12 * p.z + m13, m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>
    /// Leaves out the translation column, so directions turn and scale but do not move.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v)
        => new(m00 * v.x + m01 * v.y + m02 * v.z, m10 * v.x + m11 * v.y + m12 * v.z, m20 * v.x + m21 * v.y + m22 * v.z);

    public readonly Vector4 GetColumn(int i) => new(this[0, i], this[1, i], this[2, i], this[3, i]);

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        var r = new Matrix4x4();
        for (var i = 0; i < 4; i++)
            for (var j = 0; j < 4; j++)
                r[i, j] = a[i, 0] * b[0, j] + a[i, 1] * b[1, j] + a[i, 2] * b[2, j] + a[i, 3] * b[3, j];
        return r;
    }

    public readonly Matrix4x4 inverse
    {
        get
        {
            var m = new float[16];
            for (var i = 0; i < 16; i++) m[i] = this[i / 4, i % 4];
            var inv = new float[16];
            // inv collects the adjugate: each entry is a signed 3x3 determinant, stored
            // transposed. inv[4], for example, is the cofactor of m[1], with row 0 and column 1
            // left out.
            inv[0] = m[5] * m[10] * m[15] - m[5] * m[11] * m[14] - m[9] * m[6] * m[15] + m[9] * m[7] * m[14] + m[13] * m[6] * m[11] - m[13] * m[7] * m[10];
            inv[4] = -m[4] * m[10] * m[15] + m[4] * m[11] * m[14] + m[8] * m[6] * m[15] - m[8] * m[7] * m[14] - m[12] * m[6] * m[11] + m[12] * m[7] * m[10];
            inv[8] = m[4] * m[9] * m[15] - m[4] * m[11] * m[13] - m[8] * m[5] * m[15] + m[8] * m[7] * m[13] + m[12] * m[5] * m[11] - m[12] * m[7] * m[9];
            inv[12] = -m[4] * m[9] * m[14] + m[4] * m[10] * m[13] + m[8] * m[5] * m[14] - m[8] * m[6] * m[13] - m[12] * m[5] * m[10] + m[12] * m[6] * m[9];
            inv[1] = -m[1] * m[10] * m[15] + m[1] * m[11] * m[14] + m[9] * m[2] * m[15] - m[9] * m[3] * m[14] - m[13] * m[2] * m[11] + m[13] * m[3] * m[10];
            inv[5] = m[0] * m[10] * m[15] - m[0] * m[11] * m[14] - m[8] * m[2] * m[15] + m[8] * m[3] * m[14] + m[12] * m[2] * m[11] - m[12] * m[3] * m[10];
            inv[9] = -m[0] * m[9] * m[15] + m[0] * m[11] * m[13] + m[8] * m[1] * m[15] - m[8] * m[3] * m[13] - m[12] * m[1] * m[11] + m[12] * m[3] * m[9];
            inv[13] = m[0] * m[9] * m[14] - m[0] * m[10] * m[13] - m[8] * m[1] * m[14] + m[8] * m[2] * m[13] + m[12] * m[1] * m[10] - m[12] * m[2] * m[9];
            inv[2] = m[1] * m[6] * m[15] - m[1] * m[7] * m[14] - m[5] * m[2] * m[15] + m[5] * m[3] * m[14] + m[13] * m[2] * m[7] - m[13] * m[3] * m[6];
            inv[6] = -m[0] * m[6] * m[15] + m[0] * m[7] * m[14] + m[4] * m[2] * m[15] - m[4] * m[3] * m[14] - m[12] * m[2] * m[7] + m[12] * m[3] * m[6];
            inv[10] = m[0] * m[5] * m[15] - m[0] * m[7] * m[13] - m[4] * m[1] * m[15] + m[4] * m[3] * m[13] + m[12] * m[1] * m[7] - m[12] * m[3] * m[5];
            inv[14] = -m[0] * m[5] * m[14] + m[0] * m[6] * m[13] + m[4] * m[1] * m[14] - m[4] * m[2] * m[13] - m[12] * m[1] * m[6] + m[12] * m[2] * m[5];
            inv[3] = -m[1] * m[6] * m[11] + m[1] * m[7] * m[10] + m[5] * m[2] * m[11] - m[5] * m[3] * m[10] - m[9] * m[2] * m[7] + m[9] * m[3] * m[6];
            inv[7] = m[0] * m[6] * m[11] - m[0] * m[7] * m[10] - m[4] * m[2] * m[11] + m[4] * m[3] * m[10] + m[8] * m[2] * m[7] - m[8] * m[3] * m[6];
            inv[11] = -m[0] * m[5] * m[11] + m[0] * m[7] * m[9] + m[4] * m[1] * m[11] - m[4] * m[3] * m[9] - m[8] * m[1] * m[7] + m[8] * m[3] * m[5];
            inv[15] = m[0] * m[5] * m[10] - m[0] * m[6] * m[9] - m[4] * m[1] * m[10] + m[4] * m[2] * m[9] + m[8] * m[1] * m[6] - m[8] * m[2] * m[5];
            // Expanding along row 0 reuses the four cofactors in the first column of inv. For
            // Scale(2, 4, 5), inv[0] is 20 and det is 40, so m00 becomes 0.5.
            var det = m[0] * inv[0] + m[1] * inv[4] + m[2] * inv[8] + m[3] * inv[12];
            // A singular matrix, such as one with a zero scale, yields the zero matrix instead of
            // an exception, so callers can test for it.
            if (det == 0f) return zero;
            var r = new Matrix4x4();
            for (var i = 0; i < 16; i++) r[i / 4, i % 4] = inv[i] / det;
            return r;
        }
    }

    public readonly bool Equals(Matrix4x4 o)
    {
        // float.Equals treats NaN as equal to NaN, so a matrix equals its own copy; there is no
        // tolerance.
        for (var i = 0; i < 16; i++)
            if (!this[i / 4, i % 4].Equals(o[i / 4, i % 4])) return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 m && Equals(m);
    /// <summary>
    /// Hashes seven of the sixteen entries. Equal matrices still hash alike, and those that differ
    /// elsewhere collide and are told apart by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(m00, m11, m22, m33, m03, m13, m23);
    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);
}
