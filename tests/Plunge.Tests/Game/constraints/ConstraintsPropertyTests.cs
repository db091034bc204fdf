/*
 * Runs the `Constraints` functions over 500 random cases a test and checks what must hold for each
 * result, instead of comparing with stored answers. Every test makes its own `SeededCases` with
 * its own seed, so its inputs don't depend on which tests ran before it. Within a test the draws
 * share one random stream: adding, removing or reordering a draw changes the inputs after it. The
 * two helpers at the end measure results with their own arithmetic, so an error in `Constraints`
 * can't hide itself.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.VecAssert;

namespace Plunge.Tests;

/// <summary>Properties every result must have, over seeded random inputs.</summary>
public sealed class ConstraintsPropertyTests
{
    const int Cases = 500;

    [Fact]
    public void ConstrainToNormal_never_leaves_the_cone_and_keeps_the_length()
    {
        var rnd = new SeededCases(1);
        for (int i = 0; i < Cases; i++)
        {
            // Neither vector is of unit length, so the function has to cope with an unnormalised
            // axis and give back the direction's own length.
            Vec3 direction = rnd.Direction(), normal = rnd.Direction();
            float maxAngle = rnd.Range(1f, 179f);
            float before = Vec3.Angle(direction, normal);
            Vec3 result = Constraints.ConstrainToNormal(direction, normal, maxAngle);

            // The tolerance grows with the length, since float rounding does too.
            Near(direction.Length, result.Length, 1e-4f * direction.Length);
            Assert.True(Vec3.Angle(result, normal) <= maxAngle + 0.05f, $"case {i}: {Vec3.Angle(result, normal)} > {maxAngle}");
            // Inside the cone the input must come back bit for bit, not merely close to it.
            if (before <= maxAngle) Assert.Equal(direction, result);
            else
            {
                // Outside, the result stops at the cone's edge: a turn deeper into the cone would
                // satisfy the limit above but fail here.
                Near(maxAngle, Vec3.Angle(result, normal), 0.05f);
                // Turned in the plane of the direction and the axis.
                Near(0f, Vec3.Dot(Vec3.Cross(direction, normal).Normalized, result.Normalized), 1e-3f);
            }
        }
    }

    [Fact]
    public void ConstrainRotationToCone_brings_the_object_axis_into_the_cone()
    {
        var rnd = new SeededCases(2);
        for (int i = 0; i < Cases; i++)
        {
            Quat rotation = rnd.Rotation();
            Vec3 axis = rnd.Direction(), local = rnd.Direction();
            float maxAngle = rnd.Range(1f, 179f);
            Quat result = Constraints.ConstrainRotationToCone(rotation, axis, local, maxAngle);
            Assert.True(Vec3.Angle(result * local, axis) <= maxAngle + 0.05f, $"case {i}");
        }
    }

    [Fact]
    public void Projected_points_lie_on_their_shapes()
    {
        var rnd = new SeededCases(3);
        for (int i = 0; i < Cases; i++)
        {
            Vec3 p = rnd.Point(10f), a = rnd.Point(), b = rnd.Point(), c = rnd.Point();

            Vec3 onSegment = Constraints.ConstrainToSegment(p, a, b);
            // A point lies on a segment exactly when its distances to the two ends add up to the
            // segment's length.
            Near(Vec3.Distance(a, b), Vec3.Distance(a, onSegment) + Vec3.Distance(onSegment, b), 1e-3f);

            Vec3 normal = rnd.Direction();
            // The plane's normal goes in unnormalised; only the check normalises it, so that the
            // dot product is a distance.
            Near(0f, Vec3.Dot(Constraints.ConstrainToPlane(p, a, normal) - a, normal.Normalized), 1e-3f);

            float radius = rnd.Range(0.1f, 3f);
            Vec3 inCapsule = Constraints.ConstrainToCapsule(p, a, b, radius, false);
            Assert.True(DistanceToSegment(inCapsule, a, b) <= radius + 1e-3f, $"case {i}: capsule");

            // With two equal radii the shape is a plain capsule, so each surface point is one
            // radius from the segment, whether p started inside or outside.
            Vec3 onCapsuleSurface = Constraints.closestPointToBiCapsule(p, a, b, radius, radius);
            Near(radius, DistanceToSegment(onCapsuleSurface, a, b), 1e-3f);

            Vec3 onTriangle = Constraints.ConstrainToTriangle(p, a, b, c);
            AssertOnTriangle(onTriangle, a, b, c, i);

            // The second segment runs from c to p, which reuses the far point as an end.
            Constraints.ClosestPointSegmentToSegment(a, b, c, p, out Vec3 p1, out Vec3 p2);
            Near(0f, DistanceToSegment(p1, a, b), 1e-3f);
            Near(0f, DistanceToSegment(p2, c, p), 1e-3f);
        }
    }

    [Fact]
    public void ConstrainToTriangle_finds_a_point_no_farther_than_any_sampled_point_of_the_triangle()
    {
        var rnd = new SeededCases(4);
        for (int i = 0; i < Cases; i++)
        {
            Vec3 p = rnd.Point(10f), a = rnd.Point(), b = rnd.Point(), c = rnd.Point();
            // The samples only bound the answer from one side: none may be nearer than the
            // returned point. That this point belongs to the triangle is checked in the test
            // above.
            float best = Vec3.Distance(p, Constraints.ConstrainToTriangle(p, a, b, c));
            for (int k = 0; k < 50; k++)
            {
                float u = rnd.Range(0f, 1f), v = rnd.Range(0f, 1f);
                // Folds the outer half of the unit square back, so that u and v stay valid
                // weights: (0.8, 0.7) becomes (0.2, 0.3), whose sum is below 1.
                if (u + v > 1f) { u = 1f - u; v = 1f - v; }
                Vec3 sample = a + (b - a) * u + (c - a) * v;
                Assert.True(best <= Vec3.Distance(p, sample) + 1e-3f, $"case {i}");
            }
        }
    }

    [Fact]
    public void ClosestPointOnCapsule_lands_on_the_placed_capsule_surface()
    {
        var rnd = new SeededCases(5);
        for (int i = 0; i < Cases; i++)
        {
            Quat rotation = rnd.Rotation();
            Vec3 position = rnd.Point();
            // Height exceeds twice the radius by at least 0.2, so the segment between the cap
            // centres keeps some length; `DistanceToSegment` divides by its square.
            float radius = rnd.Range(0.1f, 1f), height = 2f * radius + rnd.Range(0.2f, 3f);
            // `i % 3` takes the capsule through directions 0, 1 and 2 in turn. The scale of one
            // keeps the radius the same in world space, where the result is measured.
            var capsule = new CapsuleShape(i % 3, height, radius, rnd.Point(1f), Mat4.TRS(position, rotation, Vec3.one), rotation);
            Vec3 half = capsule.HalfAxis;
            Vec3 a = capsule.localToWorld.MultiplyPoint(capsule.center + half);
            Vec3 b = capsule.localToWorld.MultiplyPoint(capsule.center - half);

            Vec3 surface = Constraints.ClosestPointOnCapsule(rnd.Point(10f), capsule);
            Near(radius, DistanceToSegment(surface, a, b), 1e-3f);
        }
    }

    /// <summary>
    /// Projects p on the line and clamps to the ends, so t = 1.4 measures from b. The ends must
    /// differ, as equal ones give 0/0.
    /// </summary>
    static float DistanceToSegment(Vec3 p, Vec3 a, Vec3 b)
    {
        Vec3 ab = b - a;
        float t = Math.Clamp(Vec3.Dot(p - a, ab) / Vec3.Dot(ab, ab), 0f, 1f);
        return Vec3.Distance(p, a + ab * t);
    }

    static void AssertOnTriangle(Vec3 p, Vec3 a, Vec3 b, Vec3 c, int i)
    {
        // Barycentric coordinates of p, which must lie in the triangle's plane.
        Vec3 v0 = b - a, v1 = c - a, v2 = p - a;
        Vec3 n = Vec3.Cross(v0, v1);
        Near(0f, Vec3.Dot(v2, n.Normalized), 1e-3f);
        float d00 = Vec3.Dot(v0, v0), d01 = Vec3.Dot(v0, v1), d11 = Vec3.Dot(v1, v1);
        float d20 = Vec3.Dot(v2, v0), d21 = Vec3.Dot(v2, v1);
        // This is the squared length of n, so the triangle must have some area. With a at the
        // origin, b = (2, 0, 0), c = (0, 2, 0) and p = (1, 1, 0) it is 16, and v = w = 8/16 = 0.5:
        // the middle of the edge from b to c.
        float denom = d00 * d11 - d01 * d01;
        float v = (d11 * d20 - d01 * d21) / denom, w = (d00 * d21 - d01 * d20) / denom;
        const float slack = 1e-3f;
        // v and w are the weights of b and c, and a has the rest, 1 - v - w; bounding the sum by 1
        // keeps that third weight from going negative.
        Assert.True(v >= -slack && w >= -slack && v + w <= 1f + slack, $"case {i}: barycentric ({v}, {w})");
    }
}
