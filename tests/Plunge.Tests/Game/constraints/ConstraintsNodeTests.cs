/*
 * Pins down the operations that move or turn a SceneNode with small cases that can be checked by
 * hand. A test places a node, calls one Constraints operation that changes it in place, and reads
 * back its world position and rotation. ConstrainToPoint has two overloads told apart by the last
 * argument: a bool picks the exact or fast rod, a Vec3 names an anchor to turn about.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.VecAssert;

namespace Plunge.Tests;

public sealed class ConstraintsNodeTests
{
    static SceneNode Node(Vec3 position, Quat? rotation = null)
    {
        var node = new SceneNode("n") { LocalPosition = position, LocalRotation = rotation ?? Quat.identity };
        return node;
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 2.4f)]
    public void ConstrainToPoint_drags_the_node_along_the_rod(bool fast, float expectedX)
    {
        // The rod is 1 long and the node ends up 3 from the new point. The exact form puts it back
        // at 1, so x = 2. The fast form leaves 3 * 2 * 1 / (1 + 9) = 0.6, so x = 2.4.
        var node = Node(Vec3.zero);
        Constraints.ConstrainToPoint(node, V(1, 0, 0), V(3, 0, 0), fast);
        Near(V(expectedX, 0, 0), node.Position);
        Assert.Equal(Quat.identity, node.Rotation);
    }

    [Fact]
    public void ConstrainToPoint_swings_the_node_with_the_rod()
    {
        // Rod of length 2 from the point to the node; the point moves so the rod must turn 90 degrees.
        var node = Node(V(0, 2, 0));
        // The node is already 2 from the new point, so it stays put and only turns: the rod
        // pointed up and now points along -x.
        Constraints.ConstrainToPoint(node, Vec3.zero, V(2, 2, 0), false);
        Near(V(0, 2, 0), node.Position);
        Near(Quat.FromToRotation(V(0, 2, 0), V(-2, 0, 0)), node.Rotation);
        Near(2f, Vec3.Distance(node.Position, V(2, 2, 0)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ConstrainToPoint_turns_with_a_slow_drag(bool fast)
    {
        // The point circles the node at 1 in steps of 4e-4 rad; after 1000 steps the rod has swung 0.4 rad about z.
        var node = Node(V(0, 1, 0));
        // The cosine of half this step differs from 1 by about 2e-8, too little for a float to
        // hold. Code that skipped turns whose w rounds to 1 would never turn the node.
        const float step = 4e-4f;
        Vec3 point = Vec3.zero;
        for (int k = 1; k <= 1000; k++)
        {
            Vec3 next = V(0, 1, 0) + V(MathF.Sin(k * step), -MathF.Cos(k * step), 0);
            Constraints.ConstrainToPoint(node, point, next, fast);
            point = next;
        }
        // Looser than the default, as rounding adds up over the 1000 steps.
        Near(V(0, 1, 0), node.Position, 1e-3f);
        Near(V(-MathF.Sin(0.4f), MathF.Cos(0.4f), 0), node.Rotation * Vec3.up, 1e-3f);
    }

    [Fact]
    public void ConstrainToPoint_with_an_unmoved_point_changes_nothing()
    {
        Quat r = Quat.Euler(10f, 20f, 30f);
        foreach (bool fast in new[] { false, true })
        {
            var node = Node(V(1, 2, 3), r);
            Constraints.ConstrainToPoint(node, V(0, 1, 0), V(0, 1, 0), fast);
            Near(V(1, 2, 3), node.Position);
            Near(r, node.Rotation);
        }
        var anchored = Node(V(1, 2, 3), r);
        Constraints.ConstrainToPoint(anchored, V(0, 1, 0), V(0, 1, 0), V(5, 5, 5));
        Near(V(1, 2, 3), anchored.Position);
        Near(r, anchored.Rotation);
    }

    [Fact]
    public void ConstrainToPoint_about_an_anchor_turns_rigidly_or_shifts_when_the_point_only_slides()
    {
        var turned = Node(V(2, 0, 0));
        // The arm swings from x to y, a quarter turn about z, and carries the node at distance 2
        // along with it.
        Constraints.ConstrainToPoint(turned, V(1, 0, 0), V(0, 1, 0), Vec3.zero);
        Near(V(0, 2, 0), turned.Position);
        Near(Quat.AngleAxis(90f, Vec3.forward), turned.Rotation);

        var shifted = Node(V(5, 1, 0));
        // Both points lie in the same direction from the anchor, so there is no turn. The arm
        // grows from 1 to 2 and the node shifts by that 1, from 5 to 6.
        Constraints.ConstrainToPoint(shifted, V(1, 0, 0), V(2, 0, 0), Vec3.zero);
        Near(V(6, 1, 0), shifted.Position);
        Assert.Equal(Quat.identity, shifted.Rotation);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    public void RotateAroundPivot_moves_by_the_whole_turn_and_orients_by_the_fraction(float alpha, float expectedDegrees)
    {
        var node = Node(V(2, 1, 0));
        // The node sits one unit to the right of the pivot and ends one unit above it, even at
        // alpha 0.
        Constraints.RotateAroundPivot(node, V(1, 1, 0), Quat.AngleAxis(90f, Vec3.forward), alpha);
        Near(V(1, 2, 0), node.Position);
        Near(Quat.AngleAxis(expectedDegrees, Vec3.forward), node.Rotation);
    }

    [Fact]
    public void RotateToPoint_aims_after_the_point_without_moving()
    {
        var node = Node(V(0, 1, 0));
        Constraints.RotateToPoint(node, V(0, 0, 0), V(1, 1, 0), 0f);
        Assert.Equal(Quat.identity, node.Rotation);
        // The call with alpha 0 left the node as it was, so the same node can be used again.
        Constraints.RotateToPoint(node, V(0, 0, 0), V(1, 1, 0), 1f);
        Near(Quat.AngleAxis(90f, Vec3.forward), node.Rotation);
        Assert.Equal(V(0, 1, 0), node.Position);
    }

    [Fact]
    public void Node_operations_act_in_world_space_under_a_parent()
    {
        // Turned, scaled and moved, so working in the parent's space by mistake would give a
        // different answer.
        var parent = Node(V(10, 0, 0), Quat.AngleAxis(90f, Vec3.up));
        parent.LocalScale = Vec3.one * 2f;
        var child = new SceneNode("c");
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = V(0, 0, 0);
        // The child's world position is (10, 0, 0), giving a rod of 1. Behind a point at 13 it
        // belongs at 12.
        Constraints.ConstrainToPoint(child, V(11, 0, 0), V(13, 0, 0), false);
        Near(V(12, 0, 0), child.Position);
    }
}
