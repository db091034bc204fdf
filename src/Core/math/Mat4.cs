/*
 * Builds, combines and applies the transforms that carry points and directions from one space to
 * another. A matrix starts from a translation, rotation and scale, is chained with others by the
 * product operator, and is then applied to a column vector, so the rightmost factor acts first.
 * Inverse undoes a transform, including one whose bottom row is not 0, 0, 0, 1, while the two
 * Multiply methods read only the top three rows. Every operation returns a new value and leaves
 * its operands unchanged; only the public fields can be written in place.
 */
using System.Runtime.CompilerServices;

namespace Plunge.Core;

/// <summary>Row-major 4×4 float matrix; mRC is row R, column C. Points and directions are columns.</summary>
#pragma warning disable CA2231 // compared exactly, by Equals; an == would read like Vec3's near-equality
public struct Mat4 : IEquatable<Mat4>
#pragma warning restore CA2231
{
    /// <summary>
    /// A default value is all zeros, not the identity: it sends every point to the origin. Column 3
    /// of the top three rows holds the translation.
    /// </summary>
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    public static Mat4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    public static Mat4 Translate(Vec3 t)
    {
        Mat4 m = identity;
        m.m03 = t.x; m.m13 = t.y; m.m23 = t.z;
        return m;
    }

    /// <summary>
    /// A zero component flattens that axis, so the result has no inverse and Inverse returns the
    /// zero matrix.
    /// </summary>
    public static Mat4 Scale(Vec3 s) => new() { m00 = s.x, m11 = s.y, m22 = s.z, m33 = 1f };

    public static Mat4 Rotate(Quat q) => TRS(Vec3.zero, q, Vec3.one);

    /// <summary>Translation · rotation · scale: scales first, then rotates, then moves.</summary>
    public static Mat4 TRS(Vec3 t, Quat q, Vec3 s)
    {
        // The products below give a pure rotation only for a unit quaternion; any other length
        // would leak into the scale.
        q = q.Normalized;
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        // Each scale factor multiplies a whole column, which is what makes scaling come first. A
        // 90° turn about y has yy = wy = 0.5, so with s.z = 2, m02 = 2 and m22 = 0: the point (0,
        // 0, 1) lands at (2, 0, 0) + t.
        return new Mat4
        {
            m00 = (1f - 2f * (yy + zz)) * s.x, m01 = 2f * (xy - wz) * s.y, m02 = 2f * (xz + wy) * s.z, m03 = t.x,
            m10 = 2f * (xy + wz) * s.x, m11 = (1f - 2f * (xx + zz)) * s.y, m12 = 2f * (yz - wx) * s.z, m13 = t.y,
            m20 = 2f * (xz - wy) * s.x, m21 = 2f * (yz + wx) * s.y, m22 = (1f - 2f * (xx + yy)) * s.z, m23 = t.z,
            m33 = 1f,
        };
    }

    /// <summary>Affine transform of a point: no projective division.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vec3 MultiplyPoint(Vec3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>A direction: the upper 3×3 only, no translation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly Vec3 MultiplyVector(Vec3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    public readonly Vec3 Translation => new(m03, m13, m23);

    /// <summary>
    /// Order matters: Translate(1, 0, 0) * Scale(2, 2, 2) sends x = 1 to 3, the reverse order to 4.
    /// </summary>
    public static Mat4 operator *(Mat4 a, Mat4 b) => new()
    {
        m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20 + a.m03 * b.m30,
        m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21 + a.m03 * b.m31,
        m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22 + a.m03 * b.m32,
        m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03 * b.m33,
        m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20 + a.m13 * b.m30,
        m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21 + a.m13 * b.m31,
        m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22 + a.m13 * b.m32,
        m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13 * b.m33,
        m20 = a.m20 * b.m00 + a.m21 * b.m10 + a.m22 * b.m20 + a.m23 * b.m30,
        m21 = a.m20 * b.m01 + a.m21 * b.m11 + a.m22 * b.m21 + a.m23 * b.m31,
        m22 = a.m20 * b.m02 + a.m21 * b.m12 + a.m22 * b.m22 + a.m23 * b.m32,
        m23 = a.m20 * b.m03 + a.m21 * b.m13 + a.m22 * b.m23 + a.m23 * b.m33,
        m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20 + a.m33 * b.m30,
        m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21 + a.m33 * b.m31,
        m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22 + a.m33 * b.m32,
        m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33 * b.m33,
    };

    /// <summary>
    /// Transposing an affine matrix moves its translation into the bottom row, where MultiplyPoint
    /// no longer reads it.
    /// </summary>
    public readonly Mat4 Transposed => new()
    {
        m00 = m00, m01 = m10, m02 = m20, m03 = m30,
        m10 = m01, m11 = m11, m12 = m21, m13 = m31,
        m20 = m02, m21 = m12, m22 = m22, m23 = m32,
        m30 = m03, m31 = m13, m32 = m23, m33 = m33,
    };

    /// <summary>General inverse; the zero matrix when singular.</summary>
    public readonly Mat4 Inverse
    {
        get
        {
            // b00 to b05 are the 2×2 determinants of rows 0 and 1, b06 to b11 those of rows 2 and
            // 3, both over column pairs 01, 02, 03, 12, 13, 23. The determinant pairs each with
            // the one over the other two columns, and the entries below reuse them.
            float b00 = m00 * m11 - m01 * m10, b01 = m00 * m12 - m02 * m10, b02 = m00 * m13 - m03 * m10;
            float b03 = m01 * m12 - m02 * m11, b04 = m01 * m13 - m03 * m11, b05 = m02 * m13 - m03 * m12;
            float b06 = m20 * m31 - m21 * m30, b07 = m20 * m32 - m22 * m30, b08 = m20 * m33 - m23 * m30;
            float b09 = m21 * m32 - m22 * m31, b10 = m21 * m33 - m23 * m31, b11 = m22 * m33 - m23 * m32;
            float det = b00 * b11 - b01 * b10 + b02 * b09 + b03 * b08 - b04 * b07 + b05 * b06;
            // The limit is absolute, so very small scales count as singular too: a uniform 1e-11
            // gives a determinant of 1e-33 and returns zeros.
            if (MathF.Abs(det) < 1e-30f) return default;
            float inv = 1f / det;
            // The adjugate over the determinant. For Translate(5, 0, 0), b04 = -5 and the
            // determinant is 1, so m03 = -5.
            return new Mat4
            {
                m00 = (m11 * b11 - m12 * b10 + m13 * b09) * inv,
                m01 = (-m01 * b11 + m02 * b10 - m03 * b09) * inv,
                m02 = (m31 * b05 - m32 * b04 + m33 * b03) * inv,
                m03 = (-m21 * b05 + m22 * b04 - m23 * b03) * inv,
                m10 = (-m10 * b11 + m12 * b08 - m13 * b07) * inv,
                m11 = (m00 * b11 - m02 * b08 + m03 * b07) * inv,
                m12 = (-m30 * b05 + m32 * b02 - m33 * b01) * inv,
                m13 = (m20 * b05 - m22 * b02 + m23 * b01) * inv,
                m20 = (m10 * b10 - m11 * b08 + m13 * b06) * inv,
                m21 = (-m00 * b10 + m01 * b08 - m03 * b06) * inv,
                m22 = (m30 * b04 - m31 * b02 + m33 * b00) * inv,
                m23 = (-m20 * b04 + m21 * b02 - m23 * b00) * inv,
                m30 = (-m10 * b09 + m11 * b07 - m12 * b06) * inv,
                m31 = (m00 * b09 - m01 * b07 + m02 * b06) * inv,
                m32 = (-m30 * b03 + m31 * b01 - m32 * b00) * inv,
                m33 = (m20 * b03 - m21 * b01 + m22 * b00) * inv,
            };
        }
    }

    public readonly bool Equals(Mat4 o) =>
        m00 == o.m00 && m01 == o.m01 && m02 == o.m02 && m03 == o.m03 &&
        m10 == o.m10 && m11 == o.m11 && m12 == o.m12 && m13 == o.m13 &&
        m20 == o.m20 && m21 == o.m21 && m22 == o.m22 && m23 == o.m23 &&
        m30 == o.m30 && m31 == o.m31 && m32 == o.m32 && m33 == o.m33;

    public override readonly bool Equals(object? obj) => obj is Mat4 m && Equals(m);

    /// <summary>
    /// Seven of the entries are enough, since equal matrices agree on them; turns of +30° and -30°
    /// about one axis share a hash and are told apart by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(m00, m11, m22, m33, m03, m13, m23);
}
