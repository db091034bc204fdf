/*
 * Gives the constraint tests one `Near` for numbers, vectors and rotations, chosen by argument
 * type, each with its own default tolerance. Test classes import it with `using static`, which is
 * why the names are short. Failures print vectors and plain numbers with every digit, since two
 * values can differ by little more than the tolerance.
 */
using Plunge.Core;

namespace Plunge.Tests;

/// <summary>Vector and rotation comparisons with a tolerance, and NaN checks, for the toolkit tests.</summary>
internal static class VecAssert
{
    public static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-4f)
    {
        if (Vec3.Distance(expected, actual) > tolerance)
            Assert.Fail($"expected {Show(expected)} but got {Show(actual)}");
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f)
    {
        // Written as "not within" and not as "greater than", so that NaN, for which every
        // comparison is false, fails the check.
        if (!(MathF.Abs(expected - actual) <= tolerance)) Assert.Fail($"expected {expected:R} but got {actual:R}");
    }

    /// <summary>Same rotation (q and −q are the same turn).</summary>
    public static void Near(Quat expected, Quat actual, float degrees = 0.05f)
    {
        float angle = Quat.Angle(expected, actual);
        if (!(angle <= degrees)) Assert.Fail($"expected {expected} but got {actual} ({angle:0.###}° apart)");
    }

    public static void AllNaN(Vec3 v)
    {
        // One ordinary component is enough to fail: (NaN, NaN, 0) doesn't pass.
        if (!(float.IsNaN(v.x) && float.IsNaN(v.y) && float.IsNaN(v.z))) Assert.Fail($"expected NaN in every component, got {Show(v)}");
    }

    public static Vec3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Invariant formatting keeps the decimal point whatever the machine's culture, so it can't be
    /// mistaken for the commas between components.
    /// </summary>
    static string Show(Vec3 v) => FormattableString.Invariant($"({v.x:R}, {v.y:R}, {v.z:R})");
}
