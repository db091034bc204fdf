using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.ConeReference;

namespace Plunge.Tests;

/// <summary>
/// The cone limits against their definition evaluated in doubles (<see cref="ConeReference"/>): the inputs
/// where faster forms once cut corners, both sides of every guard that picks a form, and seeded random input on
/// lengths from 1e-30 to 1e19.
/// </summary>
public sealed class ConstraintsExactTests
{
    // A direction's error, relative to its length; a rotation's, in radians.
    const double Tolerance = 2e-6;

    static void NormalMatches(Vec3 direction, Vec3 normal, float maxAngle, string what = "")
    {
        Vec3 got = Constraints.ConstrainToNormal(direction, normal, maxAngle);
        V? expected = ConeReference.ConstrainToNormal(new V(direction), new V(normal), maxAngle);
        Assert.True(expected.HasValue, $"{what}: the definition gives no result here");
        V e = expected!.Value;
        double error = (new V(got) - e).Length / new V(direction).Length;
        Assert.True(error <= Tolerance, $"{what}: {direction} about {normal} by {maxAngle}: got {got}, expected ({e.x:R}, {e.y:R}, {e.z:R}), off by {error:E2}");
    }

    static void TwistMatches(Quat rotation, Vec3 axis, Vec3 local, float maxAngle, float maxTwist, double tolerance = Tolerance)
    {
        Quat got = Constraints.ConstrainRotationToConeWithTwist(rotation, axis, local, maxAngle, maxTwist);
        Q? expected = ConeReference.ConstrainRotationToConeWithTwist(new Q(rotation), new V(axis), new V(local), maxAngle, maxTwist);
        Assert.True(expected.HasValue, "the definition gives no result here");
        double error = AngleBetween(got, expected!.Value);
        Assert.True(error <= tolerance, $"{rotation} {axis} {local} {maxAngle} {maxTwist}: got {got}, expected {expected}, {error:E2} rad apart");
    }

    static void ConeMatches(Quat rotation, Vec3 axis, Vec3 local, float maxAngle)
    {
        Quat got = Constraints.ConstrainRotationToCone(rotation, axis, local, maxAngle);
        Q? expected = ConeReference.ConstrainRotationToCone(new Q(rotation), new V(axis), new V(local), maxAngle);
        Assert.True(expected.HasValue, "the definition gives no result here");
        double error = AngleBetween(got, expected!.Value);
        Assert.True(error <= Tolerance, $"{rotation} {axis} {local} {maxAngle}: got {got}, expected {expected}, {error:E2} rad apart");
    }

    // A long constraint axis nearly along x still has a twist reference: the cut-off applies to the cross product
    // of the axis as given, not of the unit axis.
    [Theory]
    [InlineData(100000f)]
    [InlineData(50000f)]
    [InlineData(20000f)]
    [InlineData(1000f)]
    public void A_long_axis_nearly_along_x_keeps_its_twist_limit(float x)
    {
        var rotation = new Quat(-0.3357344f, 0.25378773f, 0.035454582f, 0.906431f);
        TwistMatches(rotation, new Vec3(x, 0f, -2f), new Vec3(-5.664093f, 8.687014f, 1.97319f), 153f, 6.8375826f);
    }

    // Against an evaluation of the definition done apart from this suite's: the returned rotation is not the input.
    [Fact]
    public void The_long_axis_case_lands_on_the_worked_result()
    {
        var rotation = new Quat(-0.3357344f, 0.25378773f, 0.035454582f, 0.906431f);
        Quat got = Constraints.ConstrainRotationToConeWithTwist(rotation, new Vec3(100000f, 0f, -2f),
            new Vec3(-5.664093f, 8.687014f, 1.97319f), 153f, 6.8375826f);
        double error = AngleBetween(got, new Q(-0.15740067, -0.03202234, 0.06592824, 0.98481119));
        Assert.True(error < 1e-4, $"{got}: {error:E2}");
    }

    public static TheoryData<string, Vec3, Vec3, float> NormalCases => new()
    {
        // 0.00246° off an axis in a cone of 0.0198°: inside, so unchanged (a float dot product says outside).
        { "narrow cone, inside", new Vec3(-0.54133f, -0.83312225f, -0.1134421f), new Vec3(-0.54124147f, -0.83294344f, -0.11345593f), 0.01978234f },
        { "narrow cone, outside", new Vec3(-0.54133f, -0.83312225f, -0.1134421f), new Vec3(-0.54124147f, -0.83294344f, -0.11345593f), 0.001f },
        // 179.97° apart: the turn keeps the length.
        { "nearly opposite", new Vec3(-1f, 0.5f, 1.5f), new Vec3(1.001334f, -0.5006677f, -1.5024529f), 128.74379f },
        { "nearly opposite, narrow", new Vec3(-1f, 0.5f, 1.5f), new Vec3(1.001334f, -0.5006677f, -1.5024529f), 3f },
        { "exactly 0° apart", new Vec3(0f, 2f, 0f), new Vec3(0f, 5f, 0f), 10f },
        { "just inside 90°", new Vec3(1f, 1e-3f, 0f), new Vec3(0f, 1f, 0f), 90f },
        { "just outside 90°", new Vec3(1f, -1e-3f, 0f), new Vec3(0f, 1f, 0f), 90f },
        { "half-angle just above 0", new Vec3(1f, 2f, 3f), new Vec3(0f, 1f, 0f), 1e-6f },
        { "half-angle 0", new Vec3(1f, 2f, 3f), new Vec3(0f, 1f, 0f), 0f },
        { "half-angle below 0", new Vec3(1f, 2f, 3f), new Vec3(0f, 1f, 0f), -5f },
        { "half-angle just below 180", new Vec3(0.1f, -2f, 0f), new Vec3(0f, 1f, 0f), 179.99f },
        { "half-angle 180", new Vec3(0.1f, -2f, 0f), new Vec3(0f, 1f, 0f), 180f },
        // The float form takes lengths 1e-5..1e5; each side of both ends, for either vector.
        { "direction 1.01e-5", new Vec3(1.01e-5f, 0f, 0f), new Vec3(1f, 1f, 0f), 20f },
        { "direction 0.99e5", new Vec3(0.99e5f, 0f, 0f), new Vec3(1f, 1f, 0f), 20f },
        { "direction 1.01e5", new Vec3(1.01e5f, 0f, 0f), new Vec3(1f, 1f, 0f), 20f },
        { "normal 1.01e-5", new Vec3(1f, 0f, 0f), new Vec3(1.01e-5f, 1.01e-5f, 0f), 20f },
        { "normal 0.99e5", new Vec3(1f, 0f, 0f), new Vec3(0.7e5f, 0.7e5f, 0f), 20f },
        { "normal 1.01e5", new Vec3(1f, 0f, 0f), new Vec3(0.72e5f, 0.72e5f, 0f), 20f },
        // A normal too short to have a direction leaves the direction as it is whatever the cone.
        { "normal 0.99e-5, wide", new Vec3(1f, 2f, 0f), new Vec3(0.99e-5f, 0f, 0f), 120f },
        // The float form hands nearly opposite directions (within about 5.7°) to the doubles.
        { "5.6° from opposite", new Vec3(MathF.Sin(5.6f * MathF.PI / 180f), -MathF.Cos(5.6f * MathF.PI / 180f), 0f), Vec3.up, 30f },
        { "5.8° from opposite", new Vec3(MathF.Sin(5.8f * MathF.PI / 180f), -MathF.Cos(5.8f * MathF.PI / 180f), 0f), Vec3.up, 30f },
        // Directions 1e-5 rad off the axis, either side of where the float cross product is too short to trust.
        { "0.9e-5 rad off, narrower", new Vec3(0.9e-5f, 1f, 0f), Vec3.up, 1e-4f },
        { "1.1e-5 rad off, narrower", new Vec3(1.1e-5f, 1f, 0f), Vec3.up, 1e-4f },
    };

    [Theory]
    [MemberData(nameof(NormalCases))]
    public void ConstrainToNormal_on_each_side_of_every_guard_matches_the_definition(string what, Vec3 direction, Vec3 normal, float maxAngle) =>
        NormalMatches(direction, normal, maxAngle, what);

    [Theory]
    [InlineData(179.9f)]
    [InlineData(30f)]
    public void A_direction_exactly_opposite_the_axis_comes_back_on_the_cone_with_its_length(float maxAngle)
    {
        Vec3 got = Constraints.ConstrainToNormal(new Vec3(0f, 2f, 0f), new Vec3(0f, -5f, 0f), maxAngle);
        Assert.Equal(2f, got.Length, 1e-6f);
        double fromAxis = Math.Atan2(new V(Vec3.Cross(got, Vec3.down)).Length, -got.y) * 180.0 / Math.PI;
        Assert.Equal(maxAngle, fromAxis, 1e-3);
    }

    // The twist reference of an axis shorter than about 0.0076 is shorter than the cut-off whatever its direction:
    // such an axis gets the twist limit of the unit axis, on either side of where the one-pass form hands over.
    [Theory]
    [InlineData(0.9e-3f)]
    [InlineData(1.1e-3f)]
    [InlineData(2e-5f)]
    public void A_short_axis_limits_the_twist_as_the_unit_axis_does(float length)
    {
        Quat q = Quat.Euler(35f, 60f, -20f);
        var axis = new Vec3(0.2f, 1f, 0.1f);
        Quat unit = Constraints.ConstrainRotationToConeWithTwist(q, axis.Normalized, Vec3.up, 20f, 15f);
        Quat shortAxis = Constraints.ConstrainRotationToConeWithTwist(q, axis.Normalized * length, Vec3.up, 20f, 15f);
        Assert.True(AngleBetween(shortAxis, new Q(unit)) < 1e-6, $"{shortAxis} against {unit}");
        Assert.True(Quat.Angle(q, unit) > 1f);
    }

    [Fact]
    public void A_zero_normal_keeps_the_direction_and_its_length()
    {
        Assert.Equal(new Vec3(0f, 0f, 2f), Constraints.ConstrainToNormal(new Vec3(0f, 0f, 2f), Vec3.zero, 30f));
        Assert.Equal(new Vec3(1f, -2f, 2f), Constraints.ConstrainToNormal(new Vec3(1f, -2f, 2f), Vec3.zero, 150f));
    }

    [Fact]
    public void Nearly_opposite_directions_keep_their_length()
    {
        var direction = new Vec3(-1f, 0.5f, 1.5f);
        Vec3 got = Constraints.ConstrainToNormal(direction, new Vec3(1.001334f, -0.5006677f, -1.5024529f), 128.74379f);
        Assert.Equal(1.8708287f, got.Length, 1e-6f);
        Assert.Equal(direction.Length, got.Length, 1e-6f);
    }

    public static TheoryData<string, Quat, Vec3, Vec3, float, float> TwistCases
    {
        get
        {
            Quat q = Quat.Euler(35f, 60f, -20f);
            // An axis this far from x has a reference at length 1 by the unit cut-off (about 0.0033°).
            static float tilt(float degrees) => MathF.Tan(degrees * MathF.PI / 180f);
            return new()
            {
                { "usual", q, new Vec3(0.2f, 1f, 0.1f), Vec3.up, 20f, 15f },
                { "cone 0", q, new Vec3(0.2f, 1f, 0.1f), Vec3.up, 0f, 15f },
                { "cone 180", q, new Vec3(0.2f, 1f, 0.1f), Vec3.up, 180f, 15f },
                { "twist 0", q, new Vec3(0.2f, 1f, 0.1f), Vec3.up, 20f, 0f },
                { "twist 180", q, new Vec3(0.2f, 1f, 0.1f), Vec3.up, 20f, 180f },
                { "twist just below 180", q, new Vec3(0.2f, 1f, 0.1f), Vec3.up, 20f, 179.99f },
                { "cone just above 0", q, new Vec3(0.2f, 1f, 0.1f), Vec3.up, 1e-4f, 15f },
                { "inside the cone", Quat.identity, new Vec3(0.2f, 1f, 0.1f), Vec3.up, 40f, 15f },
                // The one-pass form takes lengths 1e-3..1e3 for both axes.
                { "axis 0.9e-1", q, new Vec3(0.18e-1f, 0.9e-1f, 0.09e-1f), Vec3.up, 20f, 15f },
                { "axis 0.9e3", q, new Vec3(0.18e3f, 0.9e3f, 0.09e3f), Vec3.up, 20f, 15f },
                { "axis 1.1e3", q, new Vec3(0.22e3f, 1.1e3f, 0.11e3f), Vec3.up, 20f, 15f },
                { "local 0.9e-3", q, new Vec3(0.2f, 1f, 0.1f), new Vec3(0f, 0.9e-3f, 0f), 20f, 15f },
                { "local 1.1e-3", q, new Vec3(0.2f, 1f, 0.1f), new Vec3(0f, 1.1e-3f, 0f), 20f, 15f },
                { "local 0.9e3", q, new Vec3(0.2f, 1f, 0.1f), new Vec3(0f, 0.9e3f, 0f), 20f, 15f },
                { "local 1.1e3", q, new Vec3(0.2f, 1f, 0.1f), new Vec3(0f, 1.1e3f, 0f), 20f, 15f },
                // The twist reference near the x axis, at length 1 and at length 1000, each side of the cut-off.
                { "unit axis 0.004° off x", q, new Vec3(1f, tilt(0.004f), 0f), Vec3.up, 60f, 15f },
                { "unit axis 0.01° off x", q, new Vec3(1f, 0f, tilt(0.01f)), Vec3.up, 60f, 15f },
                { "long axis 0.00002° off x", q, new Vec3(1000f, 0f, 1000f * tilt(0.00002f)), Vec3.up, 60f, 15f },
                { "long axis 0.01° off x", q, new Vec3(1000f, 1000f * tilt(0.01f), 0f), Vec3.up, 60f, 15f },
                // Object axes nearly opposite the constraint axis, each side of where the float form hands over.
                { "object 5.6° from opposite", Quat.identity, Vec3.up, new Vec3(MathF.Sin(0.0977f), -MathF.Cos(0.0977f), 0.02f), 30f, 15f },
                { "object 5.8° from opposite", Quat.identity, Vec3.up, new Vec3(MathF.Sin(0.1012f), -MathF.Cos(0.1012f), 0.02f), 30f, 15f },
            };
        }
    }

    [Theory]
    [MemberData(nameof(TwistCases))]
    public void ConstrainRotationToConeWithTwist_on_each_side_of_every_guard_matches_the_definition(string what, Quat rotation,
        Vec3 axis, Vec3 local, float maxAngle, float maxTwist)
    {
        _ = what;
        ConeMatches(rotation, axis, local, maxAngle);
        TwistMatches(rotation, axis, local, maxAngle, maxTwist);
    }

    static float LogLength(Random random) => MathF.Pow(10f, (float)(random.NextDouble() * 49.0 - 30.0));

    static Vec3 UnitDirection(Random random)
    {
        while (true)
        {
            var v = new Vec3((float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f, (float)random.NextDouble() * 2f - 1f);
            float l = v.Length;
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }

    static float Angle(Random random) => random.Next(6) switch
    {
        0 => MathF.Pow(10f, (float)(random.NextDouble() * 5.0 - 4.0)), // narrow: 1e-4..10°
        1 => 180f - MathF.Pow(10f, (float)(random.NextDouble() * 5.0 - 4.0)), // nearly all round
        2 => random.Next(3) switch { 0 => 0f, 1 => 180f, _ => -3f },
        _ => (float)random.NextDouble() * 180f,
    };

    /// <summary>A direction some random angle off <paramref name="axis"/>: near it, near its opposite, or anywhere.</summary>
    static Vec3 Around(Random random, Vec3 axis)
    {
        Vec3 other = UnitDirection(random);
        return random.Next(4) switch
        {
            0 => (axis + Vec3.Cross(axis, other) * MathF.Pow(10f, (float)(random.NextDouble() * 6.0 - 7.0))).Normalized,
            1 => (-axis + Vec3.Cross(axis, other) * MathF.Pow(10f, (float)(random.NextDouble() * 6.0 - 7.0))).Normalized,
            _ => other,
        };
    }

    [Fact]
    public void ConstrainToNormal_holds_to_the_definition_on_lengths_from_1e_minus_30_to_1e19()
    {
        var random = new Random(28);
        for (int i = 0; i < 20000; i++)
        {
            Vec3 n = UnitDirection(random);
            Vec3 u = Around(random, n);
            float lengthD = LogLength(random), lengthN = LogLength(random), maxAngle = Angle(random);
            Vec3 direction = u * lengthD, normal = n * lengthN;
            if (ConeReference.ConstrainToNormal(new V(direction), new V(normal), maxAngle) is null)
            {
                // Open in the definition: the result still scales with the direction.
                if (direction != Vec3.zero && lengthN > 0.00001f)
                {
                    Vec3 unit = Constraints.ConstrainToNormal(u, normal, maxAngle);
                    Vec3 small = Constraints.ConstrainToNormal(direction, normal, maxAngle) / lengthD;
                    Assert.True((small - unit).Length < 1e-5f, $"{direction} about {normal} by {maxAngle}: {small} against {unit}");
                }
                continue;
            }
            NormalMatches(direction, normal, maxAngle, $"case {i}");
        }
    }

    [Fact]
    public void ConstrainRotationToConeWithTwist_holds_to_the_definition_on_lengths_from_1e_minus_30_to_1e19()
    {
        var random = new Random(29);
        int checkedCases = 0;
        for (int i = 0; i < 20000; i++)
        {
            Quat rotation = Quat.AngleAxis((float)random.NextDouble() * 360f - 180f, UnitDirection(random));
            Vec3 a = UnitDirection(random);
            // Axes near x, where the twist reference runs short, come up often.
            if (random.Next(4) == 0) a = (Vec3.right + Vec3.Cross(Vec3.right, a) * MathF.Pow(10f, (float)(random.NextDouble() * 5.0 - 7.0))).Normalized;
            // The object's axis as the rotation carries it, near the constraint axis, near its opposite, or anywhere.
            Vec3 local = Quat.Inverse(rotation) * Around(random, a);
            float lengthA = LogLength(random), lengthL = LogLength(random);
            Vec3 axis = a * lengthA, objectAxis = local * lengthL;
            float maxAngle = Angle(random), maxTwist = Angle(random);
            Q? expected = ConeReference.ConstrainRotationToConeWithTwist(new Q(rotation), new V(axis), new V(objectAxis), maxAngle, maxTwist);
            if (expected is null) continue;
            checkedCases++;
            Quat got = Constraints.ConstrainRotationToConeWithTwist(rotation, axis, objectAxis, maxAngle, maxTwist);
            double error = AngleBetween(got, expected.Value);
            Assert.True(error <= 2e-5 * Conditioning(rotation, axis, objectAxis, maxAngle),
                $"case {i}: {rotation} {axis} {objectAxis} {maxAngle} {maxTwist}: got {got}, expected {expected}, {error:E2} rad apart");
            ConeMatches(rotation, axis, objectAxis, maxAngle);
        }
        Assert.True(checkedCases > 3000, $"{checkedCases} cases defined");
    }

    /// <summary>
    /// How much the twist reference's swing magnifies a float's rounding: the swing turns the object's axis onto
    /// where the cone limit puts it, and nearly opposite the two its plane rests on the last bits of the inputs.
    /// </summary>
    static double Conditioning(Quat rotation, Vec3 axis, Vec3 objectAxis, float maxAngle)
    {
        Q? r1 = ConeReference.ConstrainRotationToCone(new Q(rotation), new V(axis), new V(objectAxis), maxAngle);
        V l = new V(objectAxis).Normalised, carried = (r1!.Value * l).Normalised;
        double sine = V.Cross(l, carried).Length;
        return V.Dot(l, carried) < 0 ? Math.Max(1.0, 0.1 / Math.Max(sine, 1e-12)) : 1.0;
    }
}
