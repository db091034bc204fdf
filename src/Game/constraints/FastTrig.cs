using System.Runtime.CompilerServices;

namespace Plunge.Game;

/// <summary>
/// Arc cosine and sine-cosine as short polynomials, inlined: the library's calls cost the rotation constraints
/// more than all their other arithmetic. Both stay within 5e-7 of the exact values
/// over their ranges (the library's own floats are within 2e-7).
/// </summary>
static class FastTrig
{
    /// <summary>acos(<paramref name="x"/>) for x in −1..1 (outside, the nearer end).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Acos(float x)
    {
        // acos(a) = √(1 − a)·P(a) on 0..1, P of degree 7 (error 2e-8), evaluated in pairs to shorten the chain.
        float a = MathF.Min(MathF.Abs(x), 1f);
        float a2 = a * a;
        float p01 = MathF.FusedMultiplyAdd(-0.2145988016f, a, 1.5707963050f);
        float p23 = MathF.FusedMultiplyAdd(-0.0501743046f, a, 0.0889789874f);
        float p45 = MathF.FusedMultiplyAdd(-0.0170881256f, a, 0.0308918810f);
        float p67 = MathF.FusedMultiplyAdd(-0.0012624911f, a, 0.0066700901f);
        float p = MathF.FusedMultiplyAdd(MathF.FusedMultiplyAdd(p67, a2, p45), a2 * a2, MathF.FusedMultiplyAdd(p23, a2, p01));
        float r = MathF.Sqrt(1f - a) * p;
        return x < 0f ? MathF.PI - r : r;
    }

    /// <summary>Sine and cosine of <paramref name="angle"/> radians in 0..π.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (float Sin, float Cos) SinCos(float angle)
    {
        // Folded onto 0..π/4, where a minimax polynomial of degree 7 (sine) or 8 (cosine) is good to a unit in the
        // last place: past π/2 the cosine changes sign, past π/4 the two trade places.
        bool back = angle > MathF.PI / 2f;
        float y = back ? MathF.PI - angle : angle;
        bool swap = y > MathF.PI / 4f;
        if (swap) y = MathF.PI / 2f - y;
        float z = y * y;
        float s = MathF.FusedMultiplyAdd(MathF.FusedMultiplyAdd(MathF.FusedMultiplyAdd(-1.9515295891e-4f, z, 8.3321608736e-3f), z,
            -1.6666654611e-1f) * z, y, y);
        float c = MathF.FusedMultiplyAdd(MathF.FusedMultiplyAdd(MathF.FusedMultiplyAdd(MathF.FusedMultiplyAdd(2.443315711809948e-5f, z,
            -1.388731625493765e-3f), z, 4.166664568298827e-2f), z, -0.5f), z, 1f);
        if (swap) (s, c) = (c, s);
        return (s, back ? -c : c);
    }
}
