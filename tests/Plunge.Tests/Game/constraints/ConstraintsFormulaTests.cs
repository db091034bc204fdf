/*
 * Checks the Constraints operations by working out each expected result a second, more literal way
 * and comparing the two within a small tolerance or, in a few tests, exactly. The reference
 * helpers build on one another: NormalByAngle limits a direction, RotationByAngle turns that into
 * a limit on a rotation, and TwistByAngle applies the latter twice. RotationByEdge is a separate
 * route to the same cone limit. Tests draw inputs from a SeededCases made with a fixed seed, so
 * adding or reordering a draw changes the cases after it. Expected node poses are computed before
 * the call under test, because that call moves the node.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.VecAssert;

namespace Plunge.Tests;

/// <summary>
/// The cone, taper and anchor operations against their defining formulas (arc cosines, an axis-angle
/// turn, a tangent, a slerp to the full turn), written out here, on seeded random input.
/// </summary>
public sealed class ConstraintsFormulaTests
{
    /// <summary>
    /// Large enough for the cases picked by remainder to come up often: a branch on i % 10 gets 200
    /// of the 2000 rounds.
    /// </summary>
    const int Cases = 2000;

    /// <summary>The cone limit by the angle: acos, then a turn by its excess about the common perpendicular.</summary>
    static Vec3 NormalByAngle(Vec3 direction, Vec3 normalDirection, float maxAngle)
    {
        // A limit of zero or less snaps onto the axis but keeps the length. Leaving here also
        // means the code below only sees limits between 0 and 180.
        if (maxAngle <= 0f) return normalDirection.Normalized * direction.Length;
        if (maxAngle >= 180f) return direction;
        Vec3 u = direction.Normalized, n = normalDirection.Normalized;
        float angle = MathF.Acos(Math.Clamp(Vec3.Dot(u, n), -1f, 1f)) * 57.29578f;
        // The share of the angle that has to go: 60 degrees against a limit of 45 gives 15 / 60 =
        // 0.25, so the turn below is 15 degrees. At angle 0 the division gives minus infinity,
        // which the next test treats as inside the cone.
        float t = (angle - maxAngle) / angle;
        if (t <= 0f) return direction;
        if (t >= 1f) return n * direction.Length;
        Vec3 axis = Vec3.Cross(u, n);
        // The cross product of nearly opposite unit vectors is almost zero and gives no usable
        // turn axis. Any perpendicular of u then serves, since every plane through the axis is
        // equally good.
        if (axis.LengthSquared < 1e-10f) axis = Constraints.Perpendicular(u);
        // Normalising again before scaling keeps rounding in the turn from changing the length of
        // the result.
        return (Quat.AngleAxis(angle * t, axis) * u).Normalized * direction.Length;
    }

    /// <summary>
    /// Carries the object's axis into the constraint's space, limits it there, and puts the
    /// shortest swing between the two on the left of the rotation. The swing acts after the
    /// rotation, so it moves the carried axis without adding a twist about it.
    /// </summary>
    static Quat RotationByAngle(Quat rotation, Vec3 constraintAxis, Vec3 objectLocalAxis, float maxAngle)
    {
        Vec3 w = rotation * objectLocalAxis;
        return Quat.FromToRotation(w, NormalByAngle(w, constraintAxis, maxAngle)) * rotation;
    }

    /// <summary>
    /// About one limit in ten is zero or negative, to reach the snap onto the axis, and the upper
    /// range runs past 180 to reach the case with no limit. Each call takes two draws from the
    /// generator.
    /// </summary>
    static float MaxAngle(SeededCases rnd) => rnd.Range(0f, 1f) < 0.1f ? rnd.Range(-10f, 0f) : rnd.Range(0.5f, 185f);

    [Fact]
    public void ConstrainToNormal_matches_the_turn_by_the_angle()
    {
        var rnd = new SeededCases(11);
        for (int i = 0; i < Cases; i++)
        {
            Vec3 direction = rnd.Direction(), normal = rnd.Direction();
            // Every tenth direction lies exactly against the axis.
            if (i % 10 == 0) direction = normal * -rnd.Range(0.1f, 3f);
            // Drawn after the direction may have been replaced, so the opposite directions meet
            // snapping, limiting and free angles alike.
            float maxAngle = MaxAngle(rnd);
            Vec3 got = Constraints.ConstrainToNormal(direction, normal, maxAngle);
            // Only a limit strictly between 0 and 180 leaves the opposite case without a single
            // answer. Snapping and the free case are still well defined there and go on to the
            // full comparison.
            if (i % 10 == 0 && maxAngle > 0f && maxAngle < 180f)
            {
                // The plane of a direction and the float rounding of its opposite rests on that rounding: only the
                // length and the angle from the axis are fixed.
                Assert.Equal(direction.Length, got.Length, 1e-5f * direction.Length);
                // The arc tangent of cross length over dot product stays accurate near 0 and 180
                // degrees, where an arc cosine loses digits, and it needs neither vector
                // normalised.
                double fromAxis = Math.Atan2(Vec3.Cross(got, normal).Length, Vec3.Dot(got, normal)) * 180.0 / Math.PI;
                Assert.Equal(maxAngle, fromAxis, 1e-3);
                continue;
            }
            Near(NormalByAngle(direction, normal, maxAngle), got, 2e-5f * direction.Length);
        }
    }

    [Fact]
    public void ConstrainRotationToCone_and_its_twist_limit_match_the_turn_by_the_angle()
    {
        var rnd = new SeededCases(12);
        for (int i = 0; i < Cases; i++)
        {
            Quat rotation = rnd.Rotation();
            Vec3 axis = rnd.Direction(), local = rnd.Direction();
            // The two limits are drawn independently, so a snapped cone also meets a free twist
            // and the other way round.
            float maxAngle = MaxAngle(rnd), maxTwist = MaxAngle(rnd);
            Near(RotationByAngle(rotation, axis, local, maxAngle), Constraints.ConstrainRotationToCone(rotation, axis, local, maxAngle), 0.01f);

            Near(TwistByAngle(rotation, axis, local, maxAngle, maxTwist),
                Constraints.ConstrainRotationToConeWithTwist(rotation, axis, local, maxAngle, maxTwist), 0.01f);
        }
    }

    /// <summary>
    /// Treats the twist limit as a second cone limit. The first step brings the local axis into its
    /// cone. The second takes p as another axis of the object and keeps it within maxTwist of where
    /// the pure swing of the local axis would carry it. The cone must come first, because the swing
    /// is measured from its result.
    /// </summary>
    static Quat TwistByAngle(Quat rotation, Vec3 axis, Vec3 local, float maxAngle, float maxTwist)
    {
        Quat r1 = RotationByAngle(rotation, axis, local, maxAngle);
        // Tipping the axis 10 degrees about x and crossing it with itself gives a vector square to
        // the axis. This needs an axis that does not lie along x, which the tipping would leave in
        // place, making the product zero.
        Vec3 p = Vec3.Cross(axis, Quat.Euler(10f, 0f, 0f) * axis).Normalized;
        Quat swing = Quat.FromToRotation(local, r1 * local);
        return RotationByAngle(r1, swing * p, p, maxTwist);
    }

    // Only the axes' directions count: short and long axes, on either side of where the one-pass form hands over
    // to the step-by-step one, give the same turn.
    [Theory]
    [InlineData(1e-4f, 1f)]
    [InlineData(1e-3f, 1e-3f)]
    [InlineData(0.03f, 30f)]
    [InlineData(1f, 1e-2f)]
    [InlineData(10f, 10f)]
    [InlineData(100f, 1f)]
    [InlineData(1e4f, 1e4f)]
    public void The_twist_limit_does_not_depend_on_the_axes_lengths(float axisScale, float localScale)
    {
        var rnd = new SeededCases(15);
        for (int i = 0; i < 500; i++)
        {
            Quat rotation = rnd.Rotation();
            Vec3 axis = rnd.Direction(), local = rnd.Direction();
            // Both limits stay clear of 0 and 180, so the limiting path is compared and not the
            // snap or the free case.
            float maxAngle = rnd.Range(0.5f, 179f), maxTwist = rnd.Range(0.5f, 179f);
            // The reference gets the unscaled axes and only the call under test gets the scaled
            // ones, so the reference stays well conditioned at every scale.
            Near(TwistByAngle(rotation, axis, local, maxAngle, maxTwist),
                Constraints.ConstrainRotationToConeWithTwist(rotation, axis * axisScale, local * localScale, maxAngle, maxTwist), 0.01f);
        }
    }

    [Fact]
    public void Inside_the_cone_the_rotation_comes_back_unchanged()
    {
        var rnd = new SeededCases(13);
        for (int i = 0; i < Cases; i++)
        {
            Quat rotation = rnd.Rotation();
            Vec3 local = rnd.Direction();
            // The offset is small next to the axis, so the angle between the two stays far below
            // the limit of 30 degrees.
            Vec3 axis = rotation * local + rnd.Point(0.05f * local.Length);
            // Compared exactly: inside the cone the rotation must be handed back as it came, not
            // multiplied by a swing that is merely close to the identity.
            Assert.Equal(rotation, Constraints.ConstrainRotationToCone(rotation, axis, local, 30f));
        }
    }

    [Fact]
    public void Bicapsule_matches_the_taper_angle_by_arc_cosine_and_tangent()
    {
        var rnd = new SeededCases(14);
        for (int i = 0; i < Cases; i++)
        {
            Vec3 a = rnd.Point(), b = rnd.Point(), pos = rnd.Point();
            Vec3 ab = b - a;
            float len = ab.Length;
            // Ends this close are skipped, which also keeps the upper bound of the radii, at least
            // 0.45 * 0.5 = 0.225, above their lower bound of 0.05.
            if (len < 0.5f) continue;
            // Keeping both radii below 0.45 of the length holds their difference below the length
            // too, so the argument of the arc cosine stays between 0 and 1.
            float r1 = rnd.Range(0.05f, 0.45f * len), r2 = rnd.Range(0.05f, 0.45f * len);

            float t0 = Vec3.Dot(pos - a, ab) / Vec3.Dot(ab, ab);
            Vec3 c0 = Vec3.Lerp(a, b, t0);
            // Equal radii make the inner quotient infinite, the argument 0 and the angle 90
            // degrees. The sign factor below is then 0 and t stays at t0.
            float angle = MathF.Acos(1f / (1f + len * (len / MathF.Abs(r1 - r2) - 1f)));
            float e = (c0 - pos).Length;
            // Moves the foot of the perpendicular towards the thicker end. With length 10, radii 2
            // and 1, and a point 3 from the axis at t0 = 0.5, the argument is 1/91, the tangent
            // about 90.99, and t = 0.5 - 3 / 90.99 = 0.467.
            float t = t0 - MathF.Sign(r1 - r2) * (e / MathF.Tan(angle));
            Vec3 c = Vec3.Lerp(a, b, t);
            Vec3 expected = c + (pos - c).Normalized * Mathx.Lerp(r1, r2, t);

            Vec3 actual = Constraints.closestPointToBiCapsule(pos, a, b, r1, r2, out float time);
            // The time is a fraction of the axis and can lie far outside 0 to 1, so the tolerance
            // grows with its size.
            Near(t, time, 1e-4f * MathF.Max(1f, MathF.Abs(t)));
            Near(expected, actual, 1e-4f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Anchored_point_matches_a_full_slerp_about_the_anchor(bool parented)
    {
        var rnd = new SeededCases(parented ? 16 : 15);
        var parent = new SceneNode("parent") { Position = new Vec3(1f, -2f, 0.5f), Rotation = Quat.Euler(20f, 40f, 10f) };
        for (int i = 0; i < Cases; i++)
        {
            Vec3 oldPoint = rnd.Point(), newPoint = rnd.Point(), anchor = rnd.Point(), start = rnd.Point();
            Quat startRotation = rnd.Rotation();
            var node = new SceneNode("node");
            if (parented) node.SetParent(parent);
            // The pose is written after the parent is attached, so start and startRotation are the
            // world pose in both variants.
            node.Position = start;
            node.Rotation = startRotation;

            Quat q = Quat.FromToRotation(oldPoint - anchor, newPoint - anchor);
            Vec3 turned = anchor + q * (start - anchor);
            // Turning about the anchor only lines up the directions. When the new point is nearer
            // to or farther from the anchor than the old one, the gap that remains is added to the
            // node as a plain shift.
            Vec3 expected = turned + (newPoint - (anchor + q * (oldPoint - anchor)));
            Quat expectedRotation = Quat.Slerp(Quat.identity, q, 1f) * startRotation;

            Constraints.ConstrainToPoint(node, oldPoint, newPoint, anchor);
            Near(expected, node.Position, 1e-4f);
            Near(expectedRotation, node.Rotation, 0.01f);
        }
    }

    /// <summary>A rotation of any angle, or (one case in four) one within 3.6° of the identity, either sign.</summary>
    static Quat AnyRotation(SeededCases rnd, int i)
    {
        // One round in four gets a small turn, where slerp formulas that divide by a sine are most
        // delicate.
        Quat q = i % 4 == 0 ? Quat.AngleAxis(rnd.Range(-3.6f, 3.6f), rnd.Direction()) : rnd.Rotation();
        // Negating all four components leaves the rotation the same but flips the sign of its dot
        // product with the identity, so slerping has to cope with both signs.
        return i % 3 == 0 ? new Quat(-q.x, -q.y, -q.z, -q.w) : q;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Node_turns_match_the_from_to_rotation_and_the_slerp(bool parented)
    {
        var rnd = new SeededCases(parented ? 19 : 18);
        var parent = new SceneNode("parent") { Position = new Vec3(1f, -2f, 0.5f), Rotation = Quat.Euler(20f, 40f, 10f) };
        // Builds a fresh node for each operation, so the result of one does not feed the next.
        SceneNode Node(Vec3 position, Quat rotation)
        {
            var node = new SceneNode("node");
            if (parented) node.SetParent(parent);
            node.Position = position;
            node.Rotation = rotation;
            return node;
        }
        for (int i = 0; i < Cases; i++)
        {
            Vec3 start = rnd.Point(), oldPoint = rnd.Point(), newPoint = rnd.Point(), pivot = rnd.Point();
            // Every fifth new point is only a small step from the old one.
            if (i % 5 == 0) newPoint = oldPoint + rnd.Point(0.01f);
            // Every seventh old point lies within 0.001 of the node.
            if (i % 7 == 0) oldPoint = start + rnd.Point(5e-4f);
            Quat startRotation = rnd.Rotation(), turn = AnyRotation(rnd, i);
            // Reaches beyond 0 and 1 on both sides, so fractions out of range must be handled just
            // as Quat.Slerp handles them.
            float alpha = rnd.Range(-0.2f, 1.2f);
            bool fast = i % 2 == 0;

            var rod = Node(start, startRotation);
            // Read back from the node, since under a parent the stored position goes through the
            // parent's transform and may differ from start by rounding.
            Vec3 p = rod.Position;
            // The turn of the rod from point to node. The aiming check below reuses it, as both
            // operations take their turn from the same two arms.
            Quat q = Quat.FromToRotation(p - oldPoint, p - newPoint);
            // The fast form takes the rest length squared, which spares a root, and lands only
            // near the old length; the other form restores it exactly.
            Vec3 expected = fast
                ? Constraints.FastConstrainDistance(p, newPoint, (p - oldPoint).LengthSquared)
                : newPoint + (p - newPoint).Normalized * (p - oldPoint).Length;
            Constraints.ConstrainToPoint(rod, oldPoint, newPoint, fast);
            Near(expected, rod.Position, 1e-4f);
            Near(q * startRotation, rod.Rotation, 0.01f);

            var aimed = Node(start, startRotation);
            Quat r0 = aimed.Rotation;
            Constraints.RotateToPoint(aimed, oldPoint, newPoint, alpha);
            Near(Quat.Slerp(r0, q * r0, alpha), aimed.Rotation, 0.01f);
            Near(start, aimed.Position, 1e-4f);

            var turned = Node(start, startRotation);
            // The position takes the whole turn whatever alpha is. Only the orientation is scaled
            // by it.
            Vec3 expectedTurned = pivot + turn * (turned.Position - pivot);
            Quat expectedRotation = Quat.Slerp(Quat.identity, turn, alpha) * turned.Rotation;
            Constraints.RotateAroundPivot(turned, pivot, turn, alpha);
            Near(expectedTurned, turned.Position, 1e-4f);
            Near(expectedRotation, turned.Rotation, 0.01f);
        }
    }

    /// <summary>The swing onto the cone's edge found from the normalised axis and direction, as it was first written.</summary>
    static Quat RotationByEdge(Quat rotation, Vec3 constraintAxis, Vec3 objectLocalAxis, float maxAngle)
    {
        Vec3 u = (rotation * objectLocalAxis).Normalized, n = constraintAxis.Normalized;
        float d = Vec3.Dot(u, n), cos = MathF.Cos(maxAngle * MathF.PI / 180f), sin = MathF.Sin(maxAngle * MathF.PI / 180f);
        // The cosine falls steadily from 0 to 180 degrees, so a dot product at or above that of
        // the limit means the axis is inside the cone.
        if (d >= cos) return rotation;
        Vec3 across = u - n * d;
        // Builds the unit vector at maxAngle from n on the side where u lies. Without a usable
        // sideways part, a direction square to n is made from Perpendicular.
        Vec3 edge = across.LengthSquared < 1e-10f
            ? n * cos + Vec3.Cross(n, Constraints.Perpendicular(u)).Normalized * sin
            : n * cos + across * (sin / across.Length);
        Vec3 c = Vec3.Cross(u, edge);
        // The cross product with one plus the dot product, normalised, is the shortest turn
        // between two unit vectors. At 90 degrees it is a vector of length 1 with w = 1, so both
        // become 0.707. Limits of at least 0.5 degrees keep the swing under 180, where w would
        // vanish.
        return new Quat(c.x, c.y, c.z, 1f + Vec3.Dot(u, edge)).Normalized * rotation;
    }

    [Fact]
    public void ConstrainRotationToCone_matches_the_swing_onto_the_normalised_edge()
    {
        var rnd = new SeededCases(20);
        for (int i = 0; i < Cases; i++)
        {
            Quat rotation = rnd.Rotation();
            Vec3 axis = rnd.Direction(), local = rnd.Direction();
            // Every tenth axis lies exactly against the turned object axis, every tenth is tiny or huge.
            if (i % 10 == 0) axis = -(rotation * local) * rnd.Range(0.5f, 2f);
            // The two scales alternate: i = 1, 21, 41 take the tiny one and i = 11, 31, 51 the
            // huge one.
            if (i % 10 == 1) axis *= i % 20 == 1 ? 1e-4f : 1e7f;
            float maxAngle = rnd.Range(0.5f, 179.5f);
            Quat got = Constraints.ConstrainRotationToCone(rotation, axis, local, maxAngle);
            if (i % 10 == 0)
            {
                // Against the float rounding of its own opposite, the object's axis has no plane with the
                // constraint axis but that rounding: it ends on the cone's edge, whichever way it swung.
                Vec3 carried = got * local;
                double fromAxis = Math.Atan2(Vec3.Cross(carried, axis).Length, Vec3.Dot(carried, axis)) * 180.0 / Math.PI;
                Assert.Equal(maxAngle, fromAxis, 1e-3);
                continue;
            }
            Near(RotationByEdge(rotation, axis, local, maxAngle), got, 0.002f);
        }
    }

    [Fact]
    public void ClosestPointOnCapsule_matches_the_segment_between_the_transformed_ends()
    {
        var rnd = new SeededCases(21);
        for (int i = 0; i < Cases; i++)
        {
            float radius = rnd.Range(0.1f, 1.5f);
            // One capsule in ten is no longer than its diameter: both forms give NaN.
            float height = i % 10 == 0 ? rnd.Range(0f, 2f * radius) : rnd.Range(2f * radius + 0.01f, 6f);
            Quat rotation = rnd.Rotation();
            // The scale differs per axis and moves the inner ends, while the radius is added
            // unscaled afterwards.
            Mat4 placement = Mat4.TRS(rnd.Point(), rotation, new Vec3(rnd.Range(0.5f, 2f), rnd.Range(0.5f, 2f), rnd.Range(0.5f, 2f)));
            var capsule = new CapsuleShape(i % 3, height, radius, rnd.Point(1f), placement, rotation);
            Vec3 point = rnd.Point();

            // Directions 1 and 2 both run along y; only 0 is x.
            Vec3 axis = i % 3 == 0 ? Vec3.right : Vec3.up;
            // Half the inner segment, held to at most 1 before the placement's scale: height 6 and
            // radius 1 give 2, cut to 1. A height up to the diameter gives 0, so both ends
            // coincide and the segment has no direction.
            Vec3 half = axis * Math.Clamp(height * 0.5f - radius, 0f, 1f);
            Vec3 p = Constraints.ConstrainToSegment(point, placement.MultiplyPoint(capsule.center + half),
                placement.MultiplyPoint(capsule.center - half));
            Vec3 expected = p + (point - p).Normalized * radius;

            Vec3 actual = Constraints.ClosestPointOnCapsule(point, capsule);
            if (i % 10 == 0) AllNaN(actual);
            else Near(expected, actual, 1e-4f);
        }
    }

    [Fact]
    public void ConstrainToTriangle_is_exactly_the_vector_form()
    {
        // Returns -1 for NaN, where MathF.Sign would throw.
        static int Sign(float v) => v == 0f ? 0 : v > 0f ? 1 : -1;
        var rnd = new SeededCases(17);
        for (int i = 0; i < 20000; i++)
        {
            Vec3 p = rnd.Point(), a = rnd.Point(), b = rnd.Point(), c = rnd.Point();
            Vec3 n = Vec3.Cross(b - a, a - c);
            // Each edge crossed with n points into the triangle for either winding. A point over
            // the interior scores 3, one exactly over an edge 0 + 1 + 1 = 2, and one beyond an
            // edge at most 1.
            int s = Sign(Vec3.Dot(Vec3.Cross(b - a, n), p - a)) + Sign(Vec3.Dot(Vec3.Cross(c - b, n), p - b))
                + Sign(Vec3.Dot(Vec3.Cross(a - c, n), p - c));
            Vec3 expected;
            if (s >= 2) expected = a + Vec3.ProjectOnPlane(p - a, n);
            else
            {
                Vec3 q1 = Constraints.ConstrainToSegment(p, a, b), q2 = Constraints.ConstrainToSegment(p, b, c),
                    q3 = Constraints.ConstrainToSegment(p, c, a);
                float d1 = (q1 - p).LengthSquared, d2 = (q2 - p).LengthSquared, d3 = (q3 - p).LengthSquared;
                // The comparisons are strict, so a tie between the first two goes on to the second
                // or third. Points sharing a corner tie often, and the order decides whose
                // rounding is returned.
                expected = d1 < d2 ? (d1 < d3 ? q1 : q3) : (d2 < d3 ? q2 : q3);
            }
            // No tolerance: the order of arithmetic and of the tie breaks must both match.
            Assert.True(expected.Equals(Constraints.ConstrainToTriangle(p, a, b, c)), $"case {i}");
        }
    }
}
