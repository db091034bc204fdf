/*
 * Checks that a rig pulls a two-bone arm onto a target in proportion to its weight, over whatever
 * pose lies beneath. The chain tests get their scene from Arm, change a weight or a target, step
 * the headless game and then read the hand's world position. A change shows in the hand after a
 * frame has run, so a Step has to stand between setting and asserting. Some tests run with and
 * without an animator, because a clip rewrites the pose beneath while a still arm depends on the
 * rig to give its pose back.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class RigTests
{
    /// <summary>An arm standing straight up from the origin: shoulder → elbow (1 up) → hand (1 up), and a target.</summary>
    static Headless Arm(out Rig rig, out SceneNode hand, out SceneNode target, out SceneNode shoulder, bool withAnimator)
    {
        // A lambda cannot capture out parameters, so the nodes go into locals first. The scene
        // callback has run by the time the Headless constructor returns, which is why they can be
        // read as non-null below.
        Rig? r0 = null;
        SceneNode? h0 = null, t0 = null, s0 = null;
        var h = new Headless(r =>
        {
            var body = r.CreateNode("Body");
            s0 = r.CreateNode("Shoulder", body);
            var elbow = r.CreateNode("Elbow", s0);
            elbow.LocalPosition = Vec3.up;
            h0 = r.CreateNode("Hand", elbow);
            h0.LocalPosition = Vec3.up;
            t0 = r.CreateNode("Target", body);
            // The target lies about 1.41 from the shoulder, inside the arm's full length of 2, and
            // about 1.41 from the resting hand at (0, 2, 0).
            t0.LocalPosition = new Vec3(1f, 1f, 0f);
            if (withAnimator)
            {
                // The clip turns the shoulder a little, so the rig blends over a moving pose.
                var sway = new AnimationClip("sway", 1f, loop: true);
                // The curve finds its node by name, so it must match the shoulder's. The first and
                // last keys are equal, which lets the loop wrap without a jump.
                sway.Curve("Shoulder").Rotation(0f, new Vec3(0f, 0f, 10f)).Rotation(0.5f, new Vec3(0f, 0f, -10f)).Rotation(1f, new Vec3(0f, 0f, 10f));
                body.AddComponent<Animator>().AddState("sway", sway);
            }
            var rigNode = r.CreateNode("Rig", body);
            r0 = rigNode.AddComponent<Rig>();
            var reach = rigNode.AddComponent<TwoBoneReach>();
            reach.Root = s0;
            reach.Mid = elbow;
            reach.Tip = h0;
            reach.Target = t0;
        });
        rig = r0!;
        hand = h0!;
        target = t0!;
        shoulder = s0!;
        return h;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Full_weight_puts_the_tip_on_a_target_in_reach_and_zero_leaves_the_pose(bool withAnimator)
    {
        using var h = Arm(out var rig, out var hand, out var target, out _, withAnimator);
        h.Step(5);
        Vec3 unconstrained = hand.Position;
        // Guards the test itself: if the hand already lay near the target, the full-weight check
        // would prove nothing. A sway of 10 degrees moves the hand by about 0.35, so the gap stays
        // above 0.5 with the animator too.
        Assert.True(Vec3.Distance(unconstrained, target.Position) > 0.5f);

        rig.Weight = 1f;
        h.Step(7);
        Assert.True(Vec3.Distance(hand.Position, target.Position) < 1e-3f, $"hand {hand.Position}");

        // About 1.36 from the shoulder, so still in reach. A single step must be enough for the
        // hand to follow.
        target.Position = new Vec3(-0.5f, 1.2f, 0.4f);
        h.Step();
        Assert.True(Vec3.Distance(hand.Position, target.Position) < 1e-3f, $"hand {hand.Position}");

        rig.Weight = 0f;
        h.Step();
        // With no animator nothing else rewrites the bones, so the rig itself has to give back the
        // straight-up pose. With one, the hand sways and can just be checked for having left the
        // target.
        if (!withAnimator) Assert.True(hand.Position == new Vec3(0f, 2f, 0f), $"hand {hand.Position}");
        else Assert.True(Vec3.Distance(hand.Position, target.Position) > 0.5f);
    }

    [Fact]
    public void Half_weight_sits_between_and_holds_still_frame_after_frame()
    {
        using var h = Arm(out var rig, out var hand, out var target, out _, withAnimator: false);
        rig.Weight = 0.5f;
        h.Step(2);
        Vec3 half = hand.Position;
        // The two distances rule out both ends of the blend: a rig acting at full weight fails
        // here, one that does nothing fails on the next line.
        Assert.True(Vec3.Distance(half, target.Position) > 0.05f);
        Assert.True(Vec3.Distance(half, new Vec3(0f, 2f, 0f)) > 0.05f);
        h.Step(30);
        Assert.True(hand.Position == half, $"drifted to {hand.Position}"); // blends over the pose beneath, not its own output
    }

    [Fact]
    public void A_target_out_of_reach_stretches_the_chain_towards_it()
    {
        using var h = Arm(out var rig, out var hand, out var target, out var shoulder, withAnimator: false);
        rig.Weight = 1f;
        target.Position = new Vec3(5f, 0f, 0f);
        h.Step();
        Vec3 dir = (hand.Position - shoulder.Position).Normalized;
        Assert.True(Vec3.Angle(dir, Vec3.right) < 0.5f, $"hand {hand.Position}");
        // At 5 units the target is beyond the arm's 2, so the hand should end near (2, 0, 0): in
        // the right direction and with the bones keeping their lengths.
        Assert.Equal(2f, Vec3.Distance(hand.Position, shoulder.Position), 1e-2);
    }

    /// <summary>Moves the target in its after-frame phase, as a handle dragged by the game does.</summary>
    sealed class LateMover : Behaviour
    {
        /// <summary>
        /// Must be set before the next frame runs, as LateUpdate uses it unchecked.
        /// </summary>
        public SceneNode Target = null!;
        public Vec3 To;
        protected internal override void LateUpdate() => Target.Position = To;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rig_poses_after_every_after_frame_phase_whatever_was_added_first(bool withAnimator)
    {
        using var h = Arm(out var rig, out var hand, out var target, out _, withAnimator);
        // Added after the animator and the rig, so its after-frame phase runs after theirs.
        var mover = target.AddComponent<LateMover>();
        mover.Target = target;
        mover.To = target.Position;
        rig.Weight = 1f;
        h.Step(2);
        // The target itself moves during the coming step, in the mover's LateUpdate. A rig that
        // posed before that would leave the hand near (1, 1, 0), about 1.57 away from where it is
        // expected.
        mover.To = new Vec3(-0.5f, 1.2f, 0.4f);
        h.Step();
        Assert.True(Vec3.Distance(hand.Position, new Vec3(-0.5f, 1.2f, 0.4f)) < 1e-3f, $"hand {hand.Position}");
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Weight_is_held_to_zero_to_one(float given, float kept)
    {
        // Needs no running game, since the weight is limited on assignment. NaN has its own case
        // because comparisons with it are false, so a plain pair of bound checks would let it
        // through.
        var rig = new SceneNode().AddComponent<Rig>();
        rig.Weight = given;
        Assert.Equal(kept, rig.Weight);
    }
}
