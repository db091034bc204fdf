/*
 * Pins the numeric edge cases of the vector, quaternion, matrix and colour types. Nearly each test
 * feeds literal inputs through one operation and compares with a result worked out by hand, using
 * Near for vectors and absolute or angle-scaled tolerances for scalars. The rows concentrate on
 * places where plain float formulas break down: squares that overflow, tiny angles whose cosine
 * rounds to 1, zero or opposite directions and NaN. The rotation tests also fix the conventions
 * that the physics tests rely on, such as a positive quarter turn about y taking forward to right.
 * No state is shared between tests.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class MathTests
{
    /// <summary>
    /// The comparison is strict, so a NaN in either vector makes the distance NaN and the assertion
    /// fails instead of passing unnoticed.
    /// </summary>
    static void Near(Vec3 expected, Vec3 actual, float tol = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0.000009f, 0f)]   // at or below the threshold: zero
    [InlineData(0.00001f, 0f)]
    [InlineData(0.00002f, 1f)]
    [InlineData(-3f, -1f)]
    public void Normalisation_yields_zero_below_threshold(float x, float expectedX) =>
        Assert.Equal(expectedX, new Vec3(x, 0f, 0f).Normalized.x);

    /// <summary>
    /// A float ends near 3.4e38, so squaring a component above about 1.8e19 gives infinity: 3e19
    /// squared is 9e38. The lengths themselves still fit, as in the last row, where sqrt(4 + 4 + 1)
    /// = 3 gives 3e38.
    /// </summary>
    [Theory]
    [InlineData(3e19f, 4e19f, 0f, 5e19f)]
    [InlineData(0f, -3e30f, 4e30f, 5e30f)]
    [InlineData(1e38f, 1e38f, 1e38f, 1.7320508e38f)]
    [InlineData(2e38f, -2e38f, 1e38f, 3e38f)]
    public void Length_and_normalisation_hold_where_the_square_overflows(float x, float y, float z, float length)
    {
        var v = new Vec3(x, y, z);
        // The tolerance is a millionth of the length, because neighbouring floats of this size lie
        // far more than any fixed small tolerance apart.
        Assert.Equal(length, v.Length, length * 1e-6f);
        Near(new Vec3(x / length, y / length, z / length), v.Normalized, 1e-6f);
        // Half of v minus its negative half is v again, so the distance must equal the length
        // while the difference itself stays within float range.
        Assert.Equal(length, Vec3.Distance(v * 0.5f, v * -0.5f), length * 1e-6f);
        Near(new Vec3(x / length, y / length, z / length) * 10f, Vec3.ClampLength(v, 10f), 1e-5f);
    }

    [Fact]
    public void Projections_and_angles_hold_for_vectors_too_long_to_square()
    {
        // The normal's squared length would be 1e40, which is infinite as a float. Only its
        // direction may count, so just the y part goes.
        Near(new Vec3(1f, 0f, 1f), Vec3.ProjectOnPlane(new Vec3(1f, 1f, 1f), new Vec3(0f, 1e20f, 0f)));
        // The axis points down but the projection still points up: the sign enters once through
        // the dot product and once through the axis, and cancels.
        Near(new Vec3(0f, 1f, 0f), Vec3.Project(new Vec3(1f, 1f, 1f), new Vec3(0f, -1e20f, 0f)));
        Assert.Equal(45f, Vec3.Angle(new Vec3(1e20f, 0f, 0f), new Vec3(1e20f, 1e20f, 0f)), 1e-3f);
        // Each square is fine here; only their product overflows.
        Assert.Equal(45f, Vec3.Angle(new Vec3(1e10f, 0f, 0f), new Vec3(1e10f, 1e10f, 0f)), 1e-3f);
        // One vector is too long to square and the other is very short, yet the right angle must
        // not be lost to infinity or rounding.
        Assert.Equal(90f, Vec3.Angle(new Vec3(3e38f, 0f, 0f), new Vec3(0f, 0f, 1e-3f)), 1e-3f);
    }

    [Theory]
    [InlineData(0.000009f, true)]
    [InlineData(0.000011f, false)]
    [InlineData(0f, true)]
    public void Vectors_are_equal_when_less_than_a_hundred_thousandth_apart(float dx, bool equal)
    {
        // Floats near 1 are about 1.2e-7 apart, so the rows at 0.000009 and 0.000011 stay several
        // steps clear of the limit after the addition has rounded.
        var a = new Vec3(1f, 2f, 3f);
        Assert.Equal(equal, a == a + new Vec3(dx, 0f, 0f));
        Assert.Equal(!equal, a != a + new Vec3(dx, 0f, 0f));
    }

    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(2f, 10f)]     // clamped
    [InlineData(-1f, 0f)]     // clamped
    public void Lerp_clamps_its_fraction(float t, float expected) =>
        Assert.Equal(expected, Vec3.Lerp(Vec3.zero, new Vec3(10f, 0f, 0f), t).x, 4);

    [Fact]
    public void Lerp_lets_nan_through_and_unclamped_extrapolates()
    {
        // A NaN fraction must come out as NaN and not be clamped to either end, which would hide
        // the bad input behind a plausible value.
        Assert.True(float.IsNaN(Vec3.Lerp(Vec3.zero, Vec3.one, float.NaN).x));
        Assert.True(float.IsNaN(Mathx.Lerp(0f, 1f, float.NaN)));
        Near(new Vec3(20f, 0f, 0f), Vec3.LerpUnclamped(Vec3.zero, new Vec3(10f, 0f, 0f), 2f));
        Near(new Vec3(-10f, 0f, 0f), Vec3.LerpUnclamped(Vec3.zero, new Vec3(10f, 0f, 0f), -1f));
    }

    [Fact]
    public void Plane_projection_removes_the_normal_part_and_keeps_v_for_a_zero_normal()
    {
        // The normal has length 2 to show that it need not be a unit vector. The part removed is
        // (1 · 2) / 4 times the normal, which is exactly 1 in y.
        Near(new Vec3(1f, 0f, 1f), Vec3.ProjectOnPlane(new Vec3(1f, 1f, 1f), new Vec3(0f, 2f, 0f)));
        // A zero normal defines no plane, so nothing is removed and no division by its zero length
        // may leak NaN.
        Near(new Vec3(1f, 1f, 1f), Vec3.ProjectOnPlane(new Vec3(1f, 1f, 1f), Vec3.zero));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 5f, 0f)]     // lengths do not matter
    [InlineData(1f, 0f, 0f, -3f, 0f, 0f)]    // opposite directions: a half turn about some perpendicular
    [InlineData(0f, 0f, 2f, 0f, 0f, 7f)]     // same direction: identity
    [InlineData(1f, 1f, 0f, 0f, -1f, 1f)]
    public void From_to_turns_one_direction_onto_the_other(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var from = new Vec3(fx, fy, fz);
        var to = new Vec3(tx, ty, tz);
        // Both sides are unit vectors, so only the direction is judged. The turning axis is left
        // open because opposite directions have no unique one.
        Near(to.Normalized, Quat.FromToRotation(from, to) * from.Normalized);
    }

    /// <summary>
    /// At 1e-6 and 1e-4 radians the cosine rounds to exactly 1 as a float, so the angle survives
    /// only in the sine. A turn derived from the dot product alone would collapse to identity here.
    /// </summary>
    [Theory]
    [InlineData(1e-6f)]
    [InlineData(1e-4f)]
    [InlineData(4e-4f)]
    [InlineData(1e-3f)]
    [InlineData(0.1f)]
    public void From_to_keeps_the_smallest_turns(float radians)
    {
        // About z: (1, 0, 0) onto (cos θ, sin θ, 0) is (0, 0, sin θ/2, cos θ/2), whatever the lengths.
        Quat q = Quat.FromToRotation(new Vec3(3f, 0f, 0f), new Vec3(MathF.Cos(radians), MathF.Sin(radians), 0f) * 0.5f);
        // The tolerance shrinks with the angle. A fixed one would accept z = 0 for the smallest
        // rows.
        Assert.Equal(MathF.Sin(radians / 2f), q.z, radians * 1e-3f);
        Assert.Equal(MathF.Cos(radians / 2f), q.w, 1e-7f);
        // Both inputs lie in the xy plane, so their cross product has no x or y part and exact
        // zero can be demanded.
        Assert.Equal(0f, q.x);
        Assert.Equal(0f, q.y);

        // About an oblique axis: the turned vector lands on the target to a small part of the angle
        // (plus a few float steps of a unit vector).
        Vec3 from = new Vec3(1f, 2f, 3f).Normalized;
        // A unit vector perpendicular to from, so that from · cos + across · sin is from turned by
        // exactly the wanted angle and still of unit length.
        Vec3 across = Vec3.Cross(from, new Vec3(0f, 0f, 1f)).Normalized;
        Vec3 to = from * MathF.Cos(radians) + across * MathF.Sin(radians);
        Near(to, Quat.FromToRotation(from, to) * from, radians * 1e-2f + 3e-7f);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.1f)]
    [InlineData(30f)]
    public void Angle_between_rotations_is_exact_for_small_turns(float degrees)
    {
        Quat a = Quat.Euler(10f, 20f, 30f);
        // Multiplying on the left adds one turn after a, so the angle between a and b is that
        // turn's own angle, whatever a is. At 0.01 degrees the half-angle cosine rounds to 1, so
        // an arccosine of the quaternion dot product would read 0.
        Quat b = Quat.AngleAxis(degrees, new Vec3(1f, -1f, 2f)) * a;
        Assert.Equal(degrees, Quat.Angle(a, b), degrees * 1e-2f);
        Assert.Equal(degrees, Quat.Angle(b, a), degrees * 1e-2f);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction_with_up_kept_upward()
    {
        Quat q = Quat.LookRotation(new Vec3(1f, 0f, 0f), Vec3.up);
        Near(Vec3.right, q * Vec3.forward);
        Near(Vec3.up, q * Vec3.up);
        Assert.True(Quat.LookRotation(Vec3.forward, Vec3.up) == Quat.identity);
        Near(Vec3.up, Quat.LookRotation(Vec3.up, Vec3.up) * Vec3.forward); // up parallel to forward
    }

    /// <summary>
    /// The two combined rows tell the orders apart. With y applied before z, the third row would
    /// end at (0, 0, -1); with y applied before x, the fourth would end at (0, 0, 1).
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]    // y turns forward to right
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)]   // x turns forward down
    [InlineData(0f, 90f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)]   // z first (right → up), then y leaves up alone
    [InlineData(90f, 90f, 0f, 0f, 1f, 0f, 1f, 0f, 0f)]   // x first (up → forward), then y (forward → right)
    public void Euler_angles_apply_z_then_x_then_y(float ex, float ey, float ez, float vx, float vy, float vz,
        float rx, float ry, float rz) =>
        Near(new Vec3(rx, ry, rz), Quat.Euler(ex, ey, ez) * new Vec3(vx, vy, vz));

    [Theory]
    [InlineData(-30f, 400f, 10f, 330f, 40f, 10f)]
    [InlineData(10f, 20f, 30f, 10f, 20f, 30f)]
    [InlineData(0f, -90f, -180f, 0f, 270f, 180f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float ex, float ey, float ez, float rx, float ry, float rz)
    {
        Vec3 e = Quat.Euler(ex, ey, ez).EulerAngles;
        // The upper bound lies just below 360, so a full turn has to be read back as 0.
        foreach (float a in new[] { e.x, e.y, e.z }) Assert.InRange(a, 0f, 359.9999f);
        // Compares the rotations first and the angles afterwards, since different angle triples
        // can describe the same rotation.
        Assert.True(Quat.Euler(e) == Quat.Euler(rx, ry, rz), $"read back {e}");
        Near(new Vec3(rx, ry, rz), e, 1e-2f);
    }

    [Fact]
    public void Quaternion_product_applies_the_right_operand_first()
    {
        Quat a = Quat.AngleAxis(90f, Vec3.up), b = Quat.AngleAxis(90f, Vec3.right);
        Near((a * b) * Vec3.up, a * (b * Vec3.up));
        // In the opposite order a would leave up alone and b would then turn it to forward, so
        // this line fixes the order.
        Near(Vec3.right, (a * b) * Vec3.up); // b: up → forward, a: forward → right
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void Quaternion_interpolation_clamps_its_fraction(float t)
    {
        Quat a = Quat.identity, b = Quat.AngleAxis(90f, Vec3.up);
        Quat expected = t > 1f ? b : a;
        Assert.True(Quat.Slerp(a, b, t) == expected);
        Assert.True(Quat.Lerp(a, b, t) == expected);
    }

    [Fact]
    public void Matrix_applies_scale_then_rotation_then_translation_and_directions_skip_translation()
    {
        Mat4 m = Mat4.TRS(new Vec3(10f, 0f, 0f), Quat.AngleAxis(90f, Vec3.up), new Vec3(2f, 2f, 2f));
        // Right scales to (2, 0, 0), turns to (0, 0, -2) and then moves by 10 in x. Translating
        // before the turn would give another point.
        Near(new Vec3(10f, 0f, -2f), m.MultiplyPoint(Vec3.right));
        Near(new Vec3(0f, 0f, -2f), m.MultiplyVector(Vec3.right));
        Near(Vec3.right, m.Inverse.MultiplyPoint(new Vec3(10f, 0f, -2f)));
    }

    [Fact]
    public void Colour_bytes_round_and_clamp()
    {
        // 0.5 · 255 is 127.5 and rounds up to 128, while 1.5 and -1 are held to 255 and 0.
        Assert.Equal(new Rgba8(255, 128, 0, 255), Rgba8.FromColor(new Color(1.5f, 0.5f, -1f, 1f)));
        // A six-digit code carries no alpha and reads as opaque. A1 is 161, and 161 / 255 gives
        // 0.6313726.
        Assert.Equal(new Color(1f, 0.6313726f, 0f, 1f), Color.FromHex("#FFA100"));
    }
}
