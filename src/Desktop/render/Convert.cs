/*
 * Converts matrices, vectors and colours for drawing, reinterpreting matrix memory and copying the
 * rest field by field.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Plunge.Core;
using RlColor = Raylib_cs.Color;

namespace Plunge.Desktop;

/// <summary>Core values to the platform's. Core's Mat4 has the same memory order as raylib-cs matrices.</summary>
static class Convert
{
    public static Matrix4x4 ToMatrix(in Mat4 m) => Unsafe.As<Mat4, Matrix4x4>(ref Unsafe.AsRef(in m));

    /// <summary>
    /// A view over the caller's memory, not a copy, so it is valid only as long as the source span.
    /// </summary>
    public static ReadOnlySpan<Matrix4x4> ToMatrices(ReadOnlySpan<Mat4> m) => MemoryMarshal.Cast<Mat4, Matrix4x4>(m);

    public static Vector3 ToVector(Vec3 v) => new(v.x, v.y, v.z);

    public static RlColor ToColor(Core.Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static Vector4 ToVector4(Core.Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// NaN becomes 0 before the clamp; 2 clamps to 1 and gives 255.
    /// </summary>
    static byte ToByte(float v) => (byte)MathF.Round(Mathx.Clamp01(float.IsNaN(v) ? 0f : v) * 255f);
}
