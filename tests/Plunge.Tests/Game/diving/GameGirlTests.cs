/*
 * Checks a single diver in a headless game: the timing of the jump, the entry into the water and
 * the TimeLine setter. The first two tests press start and step the game, so they see what its
 * running frames produce. The timeline tests load the replay scene and read animator, rig and
 * position straight after setting a value, without a step in between. Times are in game seconds,
 * with a step counted as 0.75 / 60 = 0.0125 s.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class GameGirlTests
{
    /// <summary>
    /// The delays add up from the start press: animation at 0.25 s, rig at 0.25 + 0.1 = 0.35 s,
    /// take-off at 0.25 + 0.3 = 0.55 s, landing on the jump's end point at 0.55 + 0.5 = 1.05 s.
    /// </summary>
    [Fact]
    public void The_jump_plays_its_animation_rig_and_take_off_after_their_delays_then_travels()
    {
        using var f = new DivingLevelFixture();
        var girl = f.World.Girl1;
        girl.JumpRigDelay = 0.1f;
        girl.JumpMoveDelay = 0.3f;
        girl.JumpMoveTime = 0.5f;
        var animator = girl.Node.GetComponent<Animator>()!;
        var standing = girl.Node.Position;
        float t0 = f.GameTime;
        f.StartAt(45f); // the controlled diver waits 0.25 s
        Assert.Equal(0.25f, girl.JumpDelay, 5);

        // Each variable keeps the first time its condition held, because ??= stops assigning once
        // it has a value. The loop ends when travel is seen, or after 120 steps, which is 1.5 s of
        // game time.
        float? animation = null, rig = null, moveStart = null, moveEnd = null, travel = null;
        for (int i = 0; i < 120 && travel == null; i++)
        {
            f.H.Step();
            float t = f.GameTime - t0;
            var state = animator.GetCurrentState();
            animation ??= state.InTransition || state.Name == "jump" ? t : null;
            rig ??= girl.Rig.Weight > 0f ? t : null;
            moveStart ??= girl.Node.Position != standing ? t : null;
            moveEnd ??= Vec3.Distance(girl.Node.Position, standing + girl.JumpMove) < 1e-4f ? t : null;
            travel ??= girl._moveTween.IsActive && girl.PathProgress > 0f ? t : null;
        }
        const float frame = 0.75f / 60f;
        Assert.InRange(animation!.Value, 0.25f - 1e-4f, 0.25f + frame);
        Assert.InRange(rig!.Value, 0.35f - 1e-4f, 0.35f + 2 * frame);
        Assert.InRange(moveStart!.Value, 0.55f - 1e-4f, 0.55f + 2 * frame);
        Assert.InRange(moveEnd!.Value, 1.05f - 1e-4f, 1.05f + 2 * frame);
        // A travel that was never seen is null, and comparing null gives false, so this also fails
        // when the loop ran out.
        Assert.True(travel >= moveEnd);
    }

    [Fact]
    public void Entering_the_water_splashes_at_the_divers_size_and_hands_the_fall_to_physics()
    {
        using var f = new DivingLevelFixture();
        f.Dive(40f, (false, false), (false, false), (false, false));
        var girl = f.World.Girl1;
        Assert.True(f.H.StepUntil(() => girl.InWater, 600));
        var splash = f.Runtime.Roots.Last(n => n.Name.StartsWith("SplashBig", StringComparison.Ordinal));
        Assert.Equal(new Vec3(girl.SplashSize, girl.SplashSize, girl.SplashSize), splash.LocalScale);
        Assert.False(girl.Node.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.False(girl.Node.GetComponent<Collider>()!.Enabled);
        Assert.DoesNotContain(girl, f.World.Girls);
        // The diver must leave the camera's target group as well as the world's list of girls.
        Assert.DoesNotContain(f.World.TargetGroup.Members, m => m.Node == girl.Node);
    }

    /// <summary>
    /// The curve times in the rows equal v - 0.75 with a floor of 0: 0.95 gives 0.2, 2 gives 1.25,
    /// and 0.5 stays at the start of the curve.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "jump", 0.5f, 0f, 0f)]
    [InlineData(0.95f, "jump", 0.95f, 0.5f, 0.2f)]
    [InlineData(2f, "jump", 1f, 1f, 1.25f)]
    public void The_timeline_sets_animation_rig_and_place(float v, string state, float normalized, float rig, float curveTime)
    {
        using var f = new DivingLevelFixture(scene: "diving-replay");
        var girl = f.World.Girl1;
        var animator = girl.Node.GetComponent<Animator>()!;
        // Shifts the spline so that its point at 0 falls on the diver's start; the expected place
        // is the curve point plus this shift.
        var offset = DivingLevel.Girl1Start - girl.Spline.GetWorldPoint(0f);
        girl.TimeLine = v;
        Assert.Equal(state, animator.GetCurrentState().Name);
        Assert.Equal(normalized, animator.GetCurrentState().NormalizedTime, 3);
        Assert.Equal(rig, girl.Rig.Weight, 4);
        Assert.True(Vec3.Distance(girl.Spline.GetWorldPoint(curveTime) + offset, girl.Node.Position) < 1e-4f);
        if (v < 1f) Assert.Equal(0f, animator.Speed);
    }

    [Fact]
    public void The_timeline_back_at_zero_idles_again_and_a_repeated_value_changes_nothing()
    {
        using var f = new DivingLevelFixture(scene: "diving-replay");
        var girl = f.World.Girl1;
        var animator = girl.Node.GetComponent<Animator>()!;
        girl.TimeLine = 0.5f;
        // Going to 0.5 first makes this 0 a real change, so the return to idle is carried out.
        girl.TimeLine = 0f;
        Assert.Equal(1f, animator.Speed);
        Assert.Equal("idle", animator.GetCurrentState().Name);
        float phase = animator.GetCurrentState().NormalizedTime;
        Assert.InRange(phase, 0f, 0.8f);
        // Moves the diver by hand, so that a repeated 0 which placed the diver again would show as
        // a lost offset.
        girl.Node.Position += Vec3.up;
        girl.TimeLine = 0f;
        Assert.Equal(phase, animator.GetCurrentState().NormalizedTime);
        Assert.Equal(DivingLevel.Girl1Start + Vec3.up, girl.Node.Position);
    }
}
