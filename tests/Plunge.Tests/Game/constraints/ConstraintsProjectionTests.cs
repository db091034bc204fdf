/*
 * Pins down the Constraints functions that return a point, direction or time, using inputs whose
 * answers can be worked out by hand. It covers angle and distance limits, then segments, planes
 * and rays, then capsules and triangles, including inputs without a proper answer, where NaN or a
 * fixed fallback is expected. The helpers Polar and Capsule build the inputs; tables of named
 * cases feed the theories. Exact equality is used where a value must come back untouched, and a
 * tolerance where it is computed.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.VecAssert;

namespace Plunge.Tests;

public sealed class ConstraintsProjectionTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 5f, 1f, 0f, -1f, 5f)] // |x| == |z| takes the second form
    [InlineData(2f, 3f, 1f, -3f, 2f, 0f)]
    [InlineData(-1f, 2f, 3f, 0f, -3f, 2f)]
    public void Perpendicular_picks_the_form_by_the_larger_of_x_and_z(float x, float y, float z, float ex, float ey, float ez)
    {
        // With |x| above |z| the result is (-y, x, 0), otherwise (0, -z, y). So (2, 3, 1) gives
        // (-3, 2, 0), and the dot product -6 + 6 cancels exactly. The result is not normalised,
        // and a zero vector gives zero.
        Vec3 v = V(x, y, z);
        Vec3 p = Constraints.Perpendicular(v);
        Assert.Equal(V(ex, ey, ez), p);
        Assert.Equal(0f, Vec3.Dot(v, p));
    }

    /// <summary>
    /// The snapping rows start from (3, 4, 0), whose length 5 must survive, while the axis length 7
    /// must leave no trace.
    /// </summary>
    public static TheoryData<string, Vec3, Vec3, float, Vec3> NormalCases => new()
    {
        { "zero direction, snap", Vec3.zero, V(0, 2, 0), 0f, Vec3.zero },
        { "zero direction, free", Vec3.zero, V(0, 2, 0), 180f, Vec3.zero },
        { "angle 0 snaps onto the axis, length kept", V(3, 4, 0), V(0, 0, 7), 0f, V(0, 0, 5) },
        { "negative angle snaps too", V(3, 4, 0), V(0, 0, 7), -10f, V(0, 0, 5) },
        { "180 leaves even an opposite direction", V(0, -2, 0), V(0, 1, 0), 180f, V(0, -2, 0) },
        { "30 degrees off inside a 45 cone", Polar(30f, 2f), V(0, 1, 0), 45f, Polar(30f, 2f) },
        { "60 degrees off comes back 45 off", Polar(60f, 2f), V(0, 1, 0), 45f, Polar(45f, 2f) },
        { "axis length does not matter", Polar(80f, 3f), V(0, 0.01f, 0), 20f, Polar(20f, 3f) },
    };

    [Theory]
    [MemberData(nameof(NormalCases))]
    public void ConstrainToNormal_limits_the_angle_and_keeps_the_length(string name, Vec3 direction, Vec3 normal, float maxAngle, Vec3 expected)
    {
        // The name only labels the case in the test output; the discard marks it as deliberately
        // unused.
        _ = name;
        Near(expected, Constraints.ConstrainToNormal(direction, normal, maxAngle));
    }

    [Fact]
    public void ConstrainToNormal_turns_an_opposite_direction_exactly_to_the_cone_edge()
    {
        // An opposite direction may swing to any side, so only its length and its angle from the
        // axis can be checked.
        Vec3 result = Constraints.ConstrainToNormal(V(0, -2, 0), V(0, 1, 0), 45f);
        Near(2f, result.Length);
        Near(45f, Vec3.Angle(result, Vec3.up), 0.01f);
    }

    [Theory]
    [InlineData(3e19f, 4e19f, 0f, 0f, 1f, 0f)]     // the direction's square overflows
    [InlineData(3e19f, 4e19f, 0f, 0f, 2e20f, 0f)]  // and the axis's too
    [InlineData(1e38f, 0f, 1e38f, 0f, 3e38f, 3e38f)]
    [InlineData(-2e25f, 1e24f, 5e24f, 1e-3f, 0f, 1e-3f)]
    public void ConstrainToNormal_keeps_huge_directions_in_their_cone(float dx, float dy, float dz, float nx, float ny, float nz)
    {
        // A float ends near 3.4e38, so squaring anything above about 1.8e19 gives infinity. A
        // plain length or normalisation would then lose the direction.
        Vec3 direction = V(dx, dy, dz), axis = V(nx, ny, nz);
        Vec3 result = Constraints.ConstrainToNormal(direction, axis, 30f);
        // Angle and lengths in doubles, where nothing here overflows.
        double dot = (double)result.x * nx + (double)result.y * ny + (double)result.z * nz;
        double lr = Math.Sqrt((double)result.x * result.x + (double)result.y * result.y + (double)result.z * result.z);
        double ln = Math.Sqrt((double)nx * nx + (double)ny * ny + (double)nz * nz);
        double ld = Math.Sqrt((double)dx * dx + (double)dy * dy + (double)dz * dz);
        double degrees = Math.Acos(dot / (lr * ln)) * 180.0 / Math.PI;
        // The rows start at least 36.9 degrees off the axis, so a limited result must sit on the
        // 30 degree edge and not merely inside it.
        Assert.InRange(degrees, 29.99, 30.01);
        Assert.InRange(lr / ld, 0.9999, 1.0001);
    }

    [Fact]
    public void ConstrainToCone_reads_its_last_argument_as_degrees_not_a_dot_product()
    {
        Vec3 apex = V(1, 1, 1);
        // Taken as a dot product, 0.5 would mean a 60 degree cone and leave a direction at 50
        // degrees alone. Taken as degrees, it pulls the direction almost onto the axis.
        Vec3 result = Constraints.ConstrainToCone(apex + Polar(50f, 4f), apex, Vec3.up, 0.5f);
        Near(0.5f, Vec3.Angle(result - apex, Vec3.up), 0.05f);
        Near(4f, Vec3.Distance(result, apex));
    }

    [Fact]
    public void ConstrainDistance_places_at_the_distance_and_returns_the_anchor_for_a_coincident_point()
    {
        Near(V(1, 3, 0), Constraints.ConstrainDistance(V(1, 10, 0), V(1, 1, 0), 2f));
        // A gap of 5e-6 counts as coincident: there is no reliable direction to push along, so the
        // anchor itself comes back and the distance of 2 is not kept.
        Assert.Equal(V(1, 1, 0), Constraints.ConstrainDistance(V(1, 1, 0.000005f), V(1, 1, 0), 2f));
    }

    [Theory]
    [InlineData(2f, 4f)]   // already at rest: stays
    [InlineData(1f, 4f)]   // too close: pushed out, first order
    [InlineData(6f, 4f)]   // too far: pulled in
    public void FastConstrainDistance_takes_a_first_order_step(float distance, float sqrRest)
    {
        Vec3 anchor = V(1, 0, 0);
        Vec3 result = Constraints.FastConstrainDistance(anchor + V(0, distance, 0), anchor, sqrRest);
        // With the rest length 2, a distance of 1 goes to 8 / 5 = 1.6, short of the rest, and 6
        // goes to 48 / 40 = 1.2, past it. Only a point already at 2 lands exactly.
        Near(distance * 2f * sqrRest / (sqrRest + distance * distance), Vec3.Distance(result, anchor));
        Near(0f, result.x - anchor.x);
    }

    [Fact]
    public void FastConstrainDistance_at_the_anchor_returns_the_position_or_NaN_for_zero_rest()
    {
        Assert.Equal(V(2, 2, 2), Constraints.FastConstrainDistance(V(2, 2, 2), V(2, 2, 2), 1f));
        // With both the rest and the distance zero, the ratio of the step is zero over zero.
        AllNaN(Constraints.FastConstrainDistance(V(2, 2, 2), V(2, 2, 2), 0f));
    }

    [Theory]
    [InlineData(5f, 1f, 0f, 2f, 0f, 0f)]   // beyond b
    [InlineData(-3f, 4f, 0f, 0f, 0f, 0f)]  // before a
    [InlineData(1.5f, -2f, 7f, 1.5f, 0f, 0f)]
    public void ConstrainToSegment_never_leaves_the_segment(float x, float y, float z, float ex, float ey, float ez) =>
        Near(V(ex, ey, ez), Constraints.ConstrainToSegment(V(x, y, z), Vec3.zero, V(2, 0, 0)));

    [Fact]
    public void Degenerate_shapes_give_NaN_rather_than_a_made_up_point()
    {
        AllNaN(Constraints.ConstrainToSegment(V(1, 2, 3), V(1, 1, 1), V(1, 1, 1)));
        AllNaN(Constraints.ConstrainToPlane(V(1, 2, 3), Vec3.zero, Vec3.zero));
        // Here the line's two points coincide, so it has no direction and the time is NaN. A
        // segment of zero length, by contrast, gives time 0 in the table below.
        Assert.True(float.IsNaN(Constraints.ClosestTimeOnSegmentToLine(Vec3.zero, V(1, 0, 0), V(0, 1, 0), V(0, 1, 0))));
    }

    [Fact]
    public void ConstrainToPlane_accepts_any_normal_length_and_keeps_points_on_the_plane()
    {
        Near(V(3, 1, -2), Constraints.ConstrainToPlane(V(3, 8, -2), V(0, 1, 0), V(0, 5, 0)));
        Vec3 onPlane = V(4, 1, 9);
        // Exact, so a point already on the plane must not pick up rounding, even when the normal
        // points the other way.
        Assert.Equal(onPlane, Constraints.ConstrainToPlane(onPlane, V(0, 1, 0), V(0, -3, 0)));
        // A normal too long to square still only sets the plane's direction.
        Near(V(3, 1, -2), Constraints.ConstrainToPlane(V(3, 8, -2), V(0, 1, 0), V(0, 5e30f, 0)));
    }

    /// <summary>
    /// Times are fractions of the segment, not distances: crossing a segment of length 4 at its
    /// middle gives 0.5. Parallel lines have no single nearest place and settle on the start.
    /// </summary>
    public static TheoryData<string, Vec3, Vec3, Vec3, Vec3, float> SegmentLineTimes => new()
    {
        { "parallel", Vec3.zero, V(1, 0, 0), V(0, 1, 0), V(5, 1, 0), 0f },
        { "zero-length segment", V(1, 1, 1), V(1, 1, 1), Vec3.zero, V(0, 0, 1), 0f },
        { "crossing beyond the segment", Vec3.zero, V(1, 0, 0), V(2, -1, 3), V(2, 1, 3), 2f },
        { "crossing behind the start", V(1, 0, 0), V(2, 0, 0), V(0, 0, -1), V(0, 0, 1), -1f },
        { "crossing midway", V(0, 0, 0), V(0, 4, 0), V(-1, 2, -1), V(1, 2, 1), 0.5f },
    };

    [Theory]
    [MemberData(nameof(SegmentLineTimes))]
    public void ClosestTimeOnSegmentToLine_is_unclamped(string name, Vec3 segA, Vec3 segB, Vec3 lineA, Vec3 lineB, float expected)
    {
        _ = name;
        Near(expected, Constraints.ClosestTimeOnSegmentToLine(segA, segB, lineA, lineB));
    }

    [Fact]
    public void Ray_queries_measure_on_the_first_ray_and_place_on_the_second()
    {
        var a = new Ray(Vec3.zero, V(2, 0, 0));
        var b = new Ray(V(3, -2, 1), V(0, 1, 0));
        // The direction has length 2 and is not normalised for this, so reaching x = 3 takes a
        // time of 1.5.
        Near(1.5f, Constraints.ClosestTimeOnRayToRay(a, b));
        Near(V(3, 0, 1), Constraints.ClosestPointOnRayToRay(a, b));

        var behind = new Ray(V(-4, 5, 0), V(0, 1, 0));
        // The point found lies behind the origin of the second ray, so rays are treated here as
        // lines without ends.
        Near(V(-4, 0, 0), Constraints.ClosestPointOnRayToRay(a, behind));

        var parallel = new Ray(V(0, 3, 0), V(1, 0, 0));
        Assert.Equal(0f, Constraints.ClosestTimeOnRayToRay(a, parallel));
        // Time 0 on the first ray is its origin, and the nearest place to that on the second ray
        // is the second ray's own origin.
        Assert.Equal(parallel.origin, Constraints.ClosestPointOnRayToRay(a, parallel));
    }

    [Fact]
    public void ClosestPointSegmentToSegment_of_parallel_segments_starts_from_a()
    {
        // The segments overlap from x = 2 to 4, where every pair is equally near. The start of the
        // first, clamped to the second, gives (2, 1, 0), and that taken back to the first gives
        // (2, 0, 0).
        Constraints.ClosestPointSegmentToSegment(V(0, 0, 0), V(4, 0, 0), V(2, 1, 0), V(6, 1, 0), out Vec3 p1, out Vec3 p2);
        Near(V(2, 1, 0), p2);
        Near(V(2, 0, 0), p1);
    }

    [Fact]
    public void ClosestPointSegmentToSegment_of_skew_segments_meets_at_the_common_perpendicular()
    {
        // The common perpendicular runs along z at x = 0.5 and meets both segments inside their
        // ends, so clamping plays no part.
        Constraints.ClosestPointSegmentToSegment(V(-1, 0, 0), V(1, 0, 0), V(0.5f, -1, 2), V(0.5f, 1, 2), out Vec3 p1, out Vec3 p2);
        Near(V(0.5f, 0, 0), p1);
        Near(V(0.5f, 0, 2), p2);
    }

    [Theory]
    [InlineData(0.5f, 1f, 0f, true)]
    [InlineData(0.5f, 1f, 0f, false)]
    [InlineData(1f, 2f, 0f, true)]   // exactly on the surface
    [InlineData(0f, 1.5f, -1f, false)]
    public void ConstrainToCapsule_leaves_points_inside_or_on_it_whatever_toSurface(float x, float y, float z, bool toSurface)
    {
        Vec3 p = V(x, y, z);
        // Compared exactly, as points within the radius are returned as they are; toSurface does
        // not push them outward.
        Assert.Equal(p, Constraints.ConstrainToCapsule(p, V(0, 0, 0), V(0, 3, 0), 1f, toSurface));
    }

    [Fact]
    public void ConstrainToCapsule_pulls_outside_points_onto_the_surface()
    {
        Near(V(1, 2, 0), Constraints.ConstrainToCapsule(V(5, 2, 0), V(0, 0, 0), V(0, 3, 0), 1f, false));
        // Past the end of the segment the nearest point is on the round cap, at 3 + 1 = 4.
        Near(V(0, 4, 0), Constraints.ConstrainToCapsule(V(0, 9, 0), V(0, 0, 0), V(0, 3, 0), 1f, true));
    }

    /// <summary>
    /// Passes the same rotation in the placement matrix and on its own. The two must agree, since
    /// CapsuleShape takes them as separate arguments.
    /// </summary>
    static CapsuleShape Capsule(int direction, float height, float radius, Vec3 center = default,
        Vec3 position = default, Quat? rotation = null, float scale = 1f)
    {
        Quat r = rotation ?? Quat.identity;
        return new CapsuleShape(direction, height, radius, center, Mat4.TRS(position, r, Vec3.one * scale), r);
    }

    /// <summary>
    /// In the last row the centre (0, 1, 0) is doubled, turned onto -x and moved by 10, to x = 8.
    /// The inner half-length 1 doubles to 2, so the near end is at 6, and the unscaled radius 0.5
    /// puts the surface at 5.5.
    /// </summary>
    public static TheoryData<string, CapsuleShape, Vec3, Vec3> CapsuleSurfaceCases => new()
    {
        { "on the inner segment: stays", Capsule(1, 6f, 1f), V(0, 0.5f, 0), V(0, 0.5f, 0) },
        { "inside, off axis: pushed out", Capsule(1, 6f, 1f), V(0.2f, 0.5f, 0), V(1, 0.5f, 0) },
        { "inner half-length is 1, not 2", Capsule(1, 6f, 1f), V(0, 5f, 0), V(0, 2f, 0) },
        { "axis 2 lies along y", Capsule(2, 6f, 1f), V(0, 0, 5f), V(0, 0, 1f) },
        { "axis 0 lies along x", Capsule(0, 4f, 0.5f), V(4f, 0, 0), V(1.5f, 0, 0) },
        { "centre and placement apply, radius unscaled", Capsule(1, 4f, 0.5f, V(0, 1, 0), V(10, 0, 0), Quat.AngleAxis(90f, Vec3.forward), 2f),
            V(3, 0, 0), V(5.5f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(CapsuleSurfaceCases))]
    public void ClosestPointOnCapsule_finds_the_surface_point(string name, CapsuleShape capsule, Vec3 point, Vec3 expected)
    {
        _ = name;
        Near(expected, Constraints.ClosestPointOnCapsule(point, capsule));
    }

    /// <summary>
    /// The height equals the diameter, so the inner segment shrinks to a point and projecting onto
    /// it divides zero by zero.
    /// </summary>
    [Fact]
    public void ClosestPointOnCapsule_without_an_inner_segment_is_NaN() =>
        AllNaN(Constraints.ClosestPointOnCapsule(V(3, 0, 0), Capsule(1, 2f, 1f)));

    [Fact]
    public void BiCapsule_tapers_the_radius_along_the_axis()
    {
        Vec3 p = Constraints.closestPointToBiCapsule(V(3, 5, 0), Vec3.zero, V(0, 10, 0), 2f, 1f, out float time);
        // The foot of the perpendicular is at 0.5, and the taper moves it towards the thicker end
        // by 3 / 90.99 = 0.033. The radius there is 2 - 0.467 = 1.533.
        Near(0.467031f, time);
        Near(V(1.523795f, 4.837770f, 0), p);
        Assert.Equal(p, Constraints.closestPointToBiCapsule(V(3, 5, 0), Vec3.zero, V(0, 10, 0), 2f, 1f));
    }

    [Fact]
    public void BiCapsule_with_equal_radii_is_a_plain_capsule_surface()
    {
        Near(V(1, 2, 0), Constraints.closestPointToBiCapsule(V(3, 2, 0), Vec3.zero, V(0, 4, 0), 1f, 1f, out float time));
        Near(0.5f, time);
        // This point is inside the capsule and is still pushed out to the surface, unlike in
        // ConstrainToCapsule.
        Near(V(0, 2, 1), Constraints.closestPointToBiCapsule(V(0, 2, 0.2f), Vec3.zero, V(0, 4, 0), 1f, 1f));
    }

    [Fact]
    public void BiCapsule_is_NaN_for_a_point_axis_or_an_impossible_taper()
    {
        AllNaN(Constraints.closestPointToBiCapsule(V(1, 0, 0), V(2, 2, 2), V(2, 2, 2), 1f, 0.5f));
        // The radii differ by 2 over an axis of length 1, so one end sphere swallows the other.
        // The cosine of the taper angle comes out as 1 / (1 - 0.5) = 2, which has no arc cosine.
        Vec3 p = Constraints.closestPointToBiCapsule(V(1, 0.5f, 0), Vec3.zero, V(0, 1, 0), 3f, 1f, out float time);
        Assert.True(float.IsNaN(time));
        AllNaN(p);
    }

    [Theory]
    [InlineData(2f, -2.5f)]
    [InlineData(-2f, 1.5f)]
    public void ClosestPointCapsuleOnPlane_reports_the_lower_end_dropped_and_its_depth(float lowerEndHeight, float expectedW)
    {
        // Height 4, radius 0.5: end centres 1 above and below the centre.
        var capsule = Capsule(1, 4f, 0.5f, position: V(3, lowerEndHeight + 1f, -1));
        var (x, y, z, w) = Constraints.ClosestPointCapsuleOnPlane(capsule, V(0, 0, 0), V(0, 2, 0));
        Near(V(3, 0, -1), V(x, y, z));
        // The value is the negated height of the lower end centre less the radius: 2 gives -2 -
        // 0.5 = -2.5, and -2 gives 2 - 0.5 = 1.5. The normal's length of 2 does not enter.
        Near(expectedW, w);
    }

    [Fact]
    public void ClosestPointCapsuleOnPlane_turned_over_still_picks_the_lower_end_and_parallel_picks_the_plus_end()
    {
        // The end centres are at heights 4 and 6. After the half turn the lower one is the
        // capsule's plus end, so the choice must be made on world heights. It gives -4 - 0.5 =
        // -4.5.
        var upsideDown = Capsule(1, 4f, 0.5f, position: V(0, 5, 0), rotation: Quat.AngleAxis(180f, Vec3.right));
        var (_, _, _, w) = Constraints.ClosestPointCapsuleOnPlane(upsideDown, Vec3.zero, Vec3.up);
        Near(-4.5f, w);

        // Both end centres are at height 3, so the tie decides which one is reported: the plus
        // end, at x = 1.
        var lying = Capsule(0, 4f, 0.5f, position: V(0, 3, 0));
        var (x, y, z, w2) = Constraints.ClosestPointCapsuleOnPlane(lying, Vec3.zero, Vec3.up);
        Near(V(1, 0, 0), V(x, y, z));
        Near(-3.5f, w2);
    }

    public static TheoryData<string, Vec3, Vec3> TriangleCases => new()
    {
        { "above the interior: dropped", V(1, 5, 1), V(1, 0, 1) },
        { "below the interior: dropped", V(0.5f, -3, 0.5f), V(0.5f, 0, 0.5f) },
        { "beyond an edge", V(1, 2, -3), V(1, 0, 0) },
        { "beyond a corner", V(-2, 1, -2), V(0, 0, 0) },
        { "exactly over an edge counts as over the triangle", V(2, 3, 0), V(2, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(TriangleCases))]
    public void ConstrainToTriangle_finds_the_nearest_point_for_either_winding(string name, Vec3 point, Vec3 expected)
    {
        _ = name;
        // The triangle lies in the plane y = 0. Swapping b and c below flips its normal, which
        // must not change the nearest point.
        Vec3 a = V(0, 0, 0), b = V(4, 0, 0), c = V(0, 0, 4);
        Near(expected, Constraints.ConstrainToTriangle(point, a, b, c));
        Near(expected, Constraints.ConstrainToTriangle(point, a, c, b));
    }

    [Fact]
    public void ConstrainToTriangle_degenerate_takes_the_edge_branch()
    {
        // Collinear corners: n = 0 and every sign 0, so the point is not "over" the triangle.
        Near(V(1, 0, 0), Constraints.ConstrainToTriangle(V(1, 5, 0), V(0, 0, 0), V(2, 0, 0), V(-2, 0, 0)));
    }

    /// <summary>
    /// Measures from +y towards +x in the plane z = 0: 0 degrees points up and 90 along x. A
    /// direction limited about +y stays in this plane, so the expected result is simply Polar at
    /// the limit.
    /// </summary>
    static Vec3 Polar(float degreesFromUp, float length)
    {
        float r = degreesFromUp * Mathx.Deg2Rad;
        return new Vec3(MathF.Sin(r), MathF.Cos(r), 0f) * length;
    }
}
