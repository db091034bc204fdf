namespace Plunge.Core;

/// <summary>A 2D affine map: (x, y) → (a·x + c·y + tx, b·x + d·y + ty).</summary>
public readonly struct Affine2
{
    public readonly float a, b, c, d, tx, ty;

    public Affine2(float a, float b, float c, float d, float tx, float ty)
    {
        this.a = a; this.b = b; this.c = c; this.d = d; this.tx = tx; this.ty = ty;
    }

    public static Affine2 identity => new(1f, 0f, 0f, 1f, 0f, 0f);

    public static Affine2 Scale(float s) => new(s, 0f, 0f, s, 0f, 0f);

    /// <summary>Moves by (x, y), then turns by <paramref name="radians"/> and scales, about the new origin.</summary>
    public static Affine2 TRS(Vec2 t, float radians, Vec2 s)
    {
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        return new(cos * s.x, sin * s.x, -sin * s.y, cos * s.y, t.x, t.y);
    }

    public Vec2 Apply(Vec2 p) => new(a * p.x + c * p.y + tx, b * p.x + d * p.y + ty);

    /// <summary>The inverse map; identity when this one is degenerate.</summary>
    public Affine2 Inverse
    {
        get
        {
            float det = a * d - b * c;
            if (MathF.Abs(det) < 1e-12f) return identity;
            float ia = d / det, ib = -b / det, ic = -c / det, id = a / det;
            return new(ia, ib, ic, id, -(ia * tx + ic * ty), -(ib * tx + id * ty));
        }
    }

    /// <summary>Length of the mapped x axis: the uniform scale of a map without shear.</summary>
    public float ScaleX => MathF.Sqrt(a * a + b * b);

    /// <summary>Angle of the mapped x axis, radians anticlockwise.</summary>
    public float Rotation => MathF.Atan2(b, a);

    /// <summary>First <paramref name="second"/>, then <paramref name="first"/>.</summary>
    public static Affine2 operator *(Affine2 first, Affine2 second) => new(
        first.a * second.a + first.c * second.b,
        first.b * second.a + first.d * second.b,
        first.a * second.c + first.c * second.d,
        first.b * second.c + first.d * second.d,
        first.a * second.tx + first.c * second.ty + first.tx,
        first.b * second.tx + first.d * second.ty + first.ty);
}
