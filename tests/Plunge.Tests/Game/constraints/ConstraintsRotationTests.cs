/*
 * Pins the rotation functions of `Constraints` to cases simple enough to work out by hand, mostly
 * turns about a single axis. They complement the random cases, which show that a limit is kept but
 * not which of the many rotations within it is chosen.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.VecAssert;

namespace Plunge.Tests;

public sealed class ConstraintsRotationTests
{
    [Fact]
    public void RotateAroundPivot_turns_a_point_about_the_pivot() =>
        Near(V(1, 3, 0), Constraints.RotateAroundPivot(V(3, 1, 0), V(1, 1, 0), Quat.AngleAxis(90f, Vec3.forward)));

    [Fact]
    public void ConstrainRotationToCone_is_free_at_180_and_snaps_the_axis_at_0()
    {
        Quat r = Quat.Euler(30f, 70f, -20f);
        Assert.Equal(r, Constraints.ConstrainRotationToCone(r, Vec3.up, Vec3.forward, 180f));
        // The cone axis is given unnormalised, and a cone of 0 degrees leaves the object axis just
        // one direction to point in.
        Quat snapped = Constraints.ConstrainRotationToCone(r, V(1, 1, 0), Vec3.forward, 0f);
        Near(V(1, 1, 0).Normalized, snapped * Vec3.forward);
    }

    [Fact]
    public void ConstrainRotationToCone_swings_by_the_least_turn()
    {
        // Object axis y carried 60 degrees about z; a 20 degree cone about y swings it back 40 about z.
        Quat r = Quat.AngleAxis(60f, Vec3.forward);
        Near(Quat.AngleAxis(20f, Vec3.forward), Constraints.ConstrainRotationToCone(r, Vec3.up, Vec3.up, 20f));
    }

    [Theory]
    [InlineData(20.02f)]
    [InlineData(20.005f)]
    [InlineData(20.1f)]
    public void ConstrainRotationToCone_brings_an_axis_just_outside_back_onto_the_edge(float degrees)
    {
        // Hundredths of a degree outside a 20 degree cone: the swing back is that small, and it still happens.
        Quat r = Quat.AngleAxis(degrees, V(1, 0, 1));
        Vec3 axis = Constraints.ConstrainRotationToCone(r, Vec3.up, Vec3.up, 20f) * Vec3.up;
        // Measured in double from the y component and not through `Vec3.Angle`, so the window of a
        // thousandth of a degree tests the constraint and not the measuring.
        double angle = Math.Acos(Math.Clamp((double)axis.y / axis.Length, -1.0, 1.0)) * 180.0 / Math.PI;
        Assert.InRange(angle, 19.999, 20.001);
    }

    [Theory]
    [InlineData(90f, 30f, 30f)]
    [InlineData(-90f, 30f, -30f)]
    [InlineData(20f, 30f, 20f)]
    public void ConstrainRotationToConeWithTwist_limits_the_twist_about_the_object_axis(float twist, float maxTwist, float expected)
    {
        Quat r = Quat.AngleAxis(twist, Vec3.up);
        // The turn is about the cone axis itself, so the 45 degree cone has nothing to correct and
        // only the twist limit acts, on either side of zero.
        Near(Quat.AngleAxis(expected, Vec3.up), Constraints.ConstrainRotationToConeWithTwist(r, Vec3.up, Vec3.up, 45f, maxTwist));
    }

    [Fact]
    public void ConstrainRotationToConeWithTwist_about_x_has_no_twist_reference_and_only_limits_the_cone()
    {
        // The 50 degrees about y are pure twist about the object axis, and the 80 about x leave
        // that axis 90 degrees from the cone's. A twist limit of 5 would therefore show clearly if
        // it were applied.
        Quat r = Quat.AngleAxis(80f, Vec3.right) * Quat.AngleAxis(50f, Vec3.up);
        Quat coneOnly = Constraints.ConstrainRotationToCone(r, Vec3.right, Vec3.up, 10f);
        Near(coneOnly, Constraints.ConstrainRotationToConeWithTwist(r, Vec3.right, Vec3.up, 10f, 5f));
    }
}
