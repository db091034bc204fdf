/*
 * Checks the joint components by building a tiny scene in `Headless`, stepping it and reading
 * where the nodes ended up. Finger and hand joints are listed in the `joints` of an `Evaluator`
 * node, while `LimitedJoint` and `MinimumDisplacement` are tested without one. The builder methods
 * fill the scene inside the setup callback and hand its nodes back, so a test can move a target
 * between steps. Expected poses follow from the geometry: a bone's centre sits half a unit from
 * its attachment and its tip another half beyond.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.VecAssert;

namespace Plunge.Tests;

/// <summary>The joint components, each in a small headless scene.</summary>
public sealed class JointRigTests
{
    /// <summary>
    /// Serves twice: in the parent's space it is the point the bone pivots on, and in the joint's
    /// own space it is the tip of the bone.
    /// </summary>
    static readonly Vec3 Attachment = V(0, 0.5f, 0);

    sealed class FingerRig
    {
        public SceneNode Palm = null!, Joint = null!, Target = null!;
        public FingerJoint Finger = null!;
    }

    static Headless Finger(bool isBase, Vec3 target, out FingerRig rig)
    {
        // A lambda can't capture an out parameter, so the callback fills this local object, which
        // the caller already holds through `rig`.
        var r = new FingerRig();
        rig = r;
        return new Headless(rt =>
        {
            r.Palm = rt.CreateNode("palm");
            r.Joint = rt.CreateNode("joint", r.Palm);
            r.Joint.LocalPosition = V(0, 1, 0);
            r.Target = rt.CreateNode("target");
            r.Target.Position = target;
            r.Finger = r.Joint.AddComponent<FingerJoint>();
            r.Finger.target = r.Target;
            r.Finger.isBase = isBase;
            // The evaluator is added last, when the joint it lists exists and has its target.
            rt.CreateNode("evaluator").AddComponent<Evaluator>().joints = [r.Finger];
        });
    }

    [Fact]
    public void FingerJoint_reaching_along_its_rest_axis_lies_on_it_without_dragging_the_parent()
    {
        Vec3 rest = V(0, 1, -1).Normalized;
        // The target is 1 from the attachment, exactly where the tip falls when the bone points at
        // it, so the palm has no reason to move.
        using var h = Finger(false, Attachment + rest, out var rig);
        h.Step();
        Near(rest, rig.Joint.LocalRotation * Vec3.up);
        Near(Attachment + rest * 0.5f, rig.Joint.LocalPosition);
        Near(Vec3.zero, rig.Palm.Position);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void FingerJoint_turns_its_bone_after_a_slowly_dragged_target()
    {
        // The target circles the attachment at 1 about x in steps of 1e-4 rad, inside the base cone.
        using var h = Finger(true, Attachment + V(0, 1, -0.5f).Normalized, out var rig);
        h.Step();
        float start = MathF.Atan2(-0.5f, 1f);
        // 500 steps of 0.0001 add up to 0.05 rad. A joint that skipped turns too small to matter
        // would fall behind over such a drag.
        for (int k = 1; k <= 500; k++)
        {
            float a = start + k * 1e-4f;
            rig.Target.Position = Attachment + V(0, MathF.Cos(a), MathF.Sin(a));
            h.Step();
        }
        Vec3 toTarget = V(0, MathF.Cos(start + 0.05f), MathF.Sin(start + 0.05f));
        // The bone points along its own placement, not a few ten-thousandths of a radian behind it.
        Near(toTarget, rig.Joint.LocalRotation * Vec3.up, 5e-5f);
        Near(Attachment + toTarget * 0.5f, rig.Joint.LocalPosition, 1e-4f);
    }

    [Fact]
    public void FingerJoint_holds_a_target_straight_up_at_its_cone_edge()
    {
        using var h = Finger(false, Attachment + V(0, 1, 0), out var rig);
        h.Step();
        Vec3 bone = rig.Joint.LocalRotation * Vec3.up;
        // Straight up is 45 degrees from the rest axis (0, 1, -1). The cone lets the bone cover 30
        // of them, which leaves the 15 checked next.
        Near(30f, Vec3.Angle(bone, V(0, 1, -1)), 0.05f);
        Near(15f, Vec3.Angle(bone, Vec3.up), 0.05f);
        Near(Attachment + bone * 0.5f, rig.Joint.LocalPosition);
        // The roll is removed: the bone's x axis stays the parent's x axis.
        Near(Vec3.right, rig.Joint.LocalRotation * Vec3.right);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0.2f)]
    public void Only_a_base_FingerJoint_follows_the_x_of_its_target(bool isBase, float expectedSign)
    {
        using var h = Finger(isBase, Attachment + V(0.6f, 0.7f, -0.4f), out var rig);
        h.Step();
        Vec3 bone = rig.Joint.LocalRotation * Vec3.up;
        // `expectedSign` is really a threshold: 0 asks for no sideways lean at all, and any other
        // value is the least x the bone must reach.
        if (expectedSign == 0f) Near(0f, bone.x);
        else Assert.True(bone.x > expectedSign, $"bone {bone} should lean towards +x");
    }

    [Fact]
    public void FingerJoint_drags_its_parent_after_an_out_of_reach_target()
    {
        using var h = Finger(false, V(0, 4, -3), out var rig);
        // Sixty frames let the pull settle, so the check is on where the chain comes to rest and
        // not on the first tug.
        h.Step(60);
        // The parent is pulled along until the tip sits on the target.
        Near(V(0, 4, -3), rig.Joint.TransformPoint(Attachment), 0.05f);
    }

    static Headless Hand(bool isBase, float cone, Quat start, out SceneNode root, out SceneNode joint)
    {
        // Locals stand in for the out parameters, which the lambda can't capture; they are copied
        // out once the constructor has run the callback.
        SceneNode? r = null, j = null;
        var h = new Headless(rt =>
        {
            r = rt.CreateNode("hand");
            j = rt.CreateNode("joint", r);
            j.LocalRotation = start;
            var target = rt.CreateNode("target");
            target.Position = V(0, 5, 0);
            var hand = j.AddComponent<HandJoint>();
            hand.target = target;
            hand.isBase = isBase;
            // Used here as an angle in degrees, not a dot product: 0 pins the bone to its starting
            // axis and 180 leaves it free.
            hand.minDotProduct = cone;
            rt.CreateNode("evaluator").AddComponent<Evaluator>().joints = [hand];
        });
        root = r!;
        joint = j!;
        return h;
    }

    [Fact]
    public void HandJoint_with_a_zero_cone_points_along_its_starting_axis_whatever_the_target()
    {
        Quat start = Quat.AngleAxis(40f, Vec3.forward);
        using var h = Hand(false, 0f, start, out _, out var joint);
        h.Step();
        // Tilted 40 degrees from up towards -x, about (-0.643, 0.766, 0), while the target is
        // straight above: any pull from the target would show.
        Vec3 axis = start * Vec3.up;
        Near(axis, joint.LocalRotation * Vec3.up);
        Near(Attachment + axis * 0.5f, joint.LocalPosition);
    }

    // Root at the origin, target at (0, 5, 0), cone free: the base bone's tip is at (0, 1, 0), a non-base one's at
    // (0, 1.5, 0). The full drag of the root is FastConstrainDistance(origin, target, tip²): 4.615 and 4.175.
    [Theory]
    [InlineData(true, 0.46154f)]
    [InlineData(false, 4.17431f)]
    public void A_base_HandJoint_drags_the_root_a_tenth_of_the_way_and_others_all_of_it(bool isBase, float expectedY)
    {
        using var h = Hand(isBase, 180f, Quat.identity, out var root, out _);
        h.Step();
        Near(V(0, expectedY, 0), root.Position);
        // Root, bone and target are in one line, so the drag is a pure shift and must not turn the
        // root.
        Near(Quat.identity, root.Rotation);
    }

    /// <summary>
    /// Builds a chain of arm, hinge and handle. The joint sits on the arm, and the handle's local
    /// position is measured from the hinge, one unit above it.
    /// </summary>
    static Headless Limited(float maximumAngle, bool lockBase, Vec3 target, out SceneNode arm, out SceneNode handle)
    {
        SceneNode? a = null, hd = null;
        var h = new Headless(rt =>
        {
            a = rt.CreateNode("arm");
            var hinge = rt.CreateNode("hinge", a);
            hinge.LocalPosition = V(0, 1, 0);
            hd = rt.CreateNode("handle", hinge);
            var t = rt.CreateNode("target");
            t.Position = target;
            var joint = a.AddComponent<LimitedJoint>();
            joint.target = t;
            joint.handle = hd;
            joint.maximumAngle = maximumAngle;
            joint.lockBase = lockBase;
        });
        arm = a!;
        handle = hd!;
        return h;
    }

    [Theory]
    [InlineData(0f, 3f, 1f, 2f)]
    [InlineData(0f, -2f, -1f, 0.5f)]
    public void LimitedJoint_at_zero_angle_holds_the_handle_straight_up_and_a_locked_base_stays(float maxAngle, float x, float y, float z)
    {
        using var h = Limited(maxAngle, true, V(x, y, z), out var arm, out var handle);
        h.Step(10);
        Near(V(0, 0.4f, 0), handle.LocalPosition);
        // Exact equality: a locked base may not drift even by rounding over the ten frames.
        Assert.Equal(Vec3.zero, arm.Position);
        Assert.Equal(Quat.identity, arm.Rotation);
    }

    [Fact]
    public void LimitedJoint_swings_the_handle_to_its_limit_and_drags_its_node_towards_the_target()
    {
        using var h = Limited(30f, false, V(5, 1, 3), out var arm, out var handle);
        h.Step();
        Vec3 local = handle.LocalPosition;
        Near(0.4f, local.Length);
        // The target is at x = 5, yet the handle swings only in its y-z plane, like a hinge about
        // x.
        Near(0f, local.x);
        Near(30f, Vec3.Angle(local, Vec3.up), 0.05f);
        Assert.NotEqual(Vec3.zero, arm.Position);
    }

    [Fact]
    public void MinimumDisplacement_keeps_still_until_its_anchor_moves_then_follows_it()
    {
        SceneNode? node = null, other = null;
        MinimumDisplacement? md = null;
        using var h = new Headless(rt =>
        {
            node = rt.CreateNode("body");
            node.Rotation = Quat.AngleAxis(20f, Vec3.right);
            other = rt.CreateNode("other");
            // The body's anchor stands at (0, cos 20°, sin 20°), about (0, 0.94, 0.34), and so not
            // at this node's origin. Staying still therefore needs `connectedAnchor`, which the
            // test never sets, to hold the offset between them.
            other.Position = V(0, 1.5f, 0.5f);
            md = node.AddComponent<MinimumDisplacement>();
            md.anchorObject = other;
            md.localAnchor = V(0, 1, 0);
        });
        h.Step(30);
        Near(Vec3.zero, node!.Position);
        Near(Quat.AngleAxis(20f, Vec3.right), node.Rotation);

        // A sudden jump of 2 units, followed by 120 frames to catch up. The anchors are compared,
        // not the nodes' positions, as the body may also turn.
        other!.Position += V(2, 0, 0);
        h.Step(120);
        Near(other.TransformPoint(md!.connectedAnchor), node.TransformPoint(md.localAnchor), 1e-3f);
    }

    [Fact]
    public void A_joint_without_its_references_logs_once_and_switches_off()
    {
        using var h = new Headless(rt =>
        {
            // One joint has a handle but no target, and the other sits on a root node without a
            // parent: each lacks a different reference.
            var limited = rt.CreateNode("limited").AddComponent<LimitedJoint>();
            limited.handle = rt.CreateNode("handle");
            rt.CreateNode("lonely").AddComponent<FingerJoint>();
        });
        // Over five frames a joint that stayed switched on would log again, so a count of one
        // proves both the message and the switching off.
        h.Step(5);
        Assert.Equal(0, h.Runtime.ErrorCount);
        Assert.Equal(1, Log.Count("target is not set"));
        Assert.Equal(1, Log.Count("needs a parent bone"));
    }
}
