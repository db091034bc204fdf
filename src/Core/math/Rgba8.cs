/*
 * Converts between float colours and four-byte ones, which compare and hash by exact channel
 * values.
 */
namespace Plunge.Core;

/// <summary>Four bytes r, g, b, a.</summary>
public struct Rgba8 : IEquatable<Rgba8>
{
    public byte r, g, b, a;

    public Rgba8(byte r, byte g, byte b, byte a) { this.r = r; this.g = g; this.b = b; this.a = a; }

    /// <summary>Each channel clamped to 0..1 and rounded to the nearest of 0..255.</summary>
    public static Rgba8 FromColor(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Dividing by 255 maps 255 to exactly 1, and FromColor rounds the result back to the same
    /// byte.
    /// </summary>
    public readonly Color ToColor() => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// NaN is caught first because it has no meaningful byte value. Otherwise 0.5 gives 127.5,
    /// which rounds to 128.
    /// </summary>
    static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Mathx.Clamp01(v) * 255f);

    public readonly bool Equals(Rgba8 o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Rgba8 c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Rgba8 x, Rgba8 y) => x.Equals(y);
    public static bool operator !=(Rgba8 x, Rgba8 y) => !x.Equals(y);
    public override readonly string ToString() => $"RGBA8({r}, {g}, {b}, {a})";
}
