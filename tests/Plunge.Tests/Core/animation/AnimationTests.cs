/*
 * Checks how Animator blends, holds and loops named states, and how ClipPlayer runs a single clip,
 * by stepping a headless runtime and reading node poses. Two helpers build the scenes: Diver gives
 * an animator with "idle" and "jump" on a child body, Camera gives a clip player lowering its own
 * node. Each test then issues its calls, steps whole frames and compares position or normalised
 * time. The expected numbers rest on a step of 1/60 s, so changing a clip's length or keys shifts
 * them.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class AnimationTests
{
    /// <summary>"idle" holds the body at x 0 and loops every 2 s; "jump" moves it from x 0 to 10 in 1 s.</summary>
    static AnimationClip Idle()
    {
        var clip = new AnimationClip("idle", 2f, loop: true);
        // Both keys are zero, so any x above 0 on the body must come from "jump".
        clip.Curve("Body").Position(0f, Vec3.zero).Position(2f, Vec3.zero);
        return clip;
    }

    static AnimationClip Jump()
    {
        var clip = new AnimationClip("jump", 1f);
        clip.Curve("Body").Position(0f, Vec3.zero).Position(1f, new Vec3(10f, 0f, 0f));
        return clip;
    }

    /// <summary>
    /// The locals a and b exist because a lambda cannot capture out parameters. The extra setup
    /// runs last in the build, so it can already fetch the animator and add states to it.
    /// </summary>
    static Headless Diver(out Animator animator, out SceneNode body, Action<Runtime, SceneNode>? more = null)
    {
        Animator? a = null;
        SceneNode? b = null;
        var h = new Headless(r =>
        {
            var diver = r.CreateNode("Diver");
            b = r.CreateNode("Body", diver);
            a = diver.AddComponent<Animator>();
            a.AddState("idle", Idle());
            a.AddState("jump", Jump());
            more?.Invoke(r, diver);
        });
        animator = a!;
        body = b!;
        return h;
    }

    [Theory]
    [InlineData(0f, 1f, 6, 0.1f)]    // 0.05 of idle's 2 s = 0.1 s; jump ran 0.1 s meanwhile
    [InlineData(0.5f, 1f, 6, 0.6f)]  // starting half way
    [InlineData(0f, 2f, 3, 0.1f)]    // double speed: half the frames, the same animator time
    public void A_cross_fade_reaches_its_state_with_the_right_normalised_time(float start, float speed, int frames, float expected)
    {
        using var h = Diver(out var animator, out var body);
        // No Play call has been made: "idle" must be running by itself before the fade starts.
        h.Step(30);
        Assert.Equal("idle", animator.GetCurrentState().Name);
        Assert.Equal(2f, animator.CurrentStateLength());

        animator.Speed = speed;
        animator.CrossFade("jump", 0.05f, start);
        // Stops one frame short of the fade's end, where the outgoing state is still the one
        // reported as current.
        h.Step(frames - 1);
        var during = animator.GetCurrentState();
        Assert.True(during.InTransition);
        Assert.Equal("idle", during.Name);
        Assert.InRange(body.LocalPosition.x, 0.01f, 10f * expected - 0.01f); // a blend, short of the jump's own pose

        h.Step();
        var after = animator.GetCurrentState();
        Assert.False(after.InTransition);
        Assert.Equal("jump", after.Name);
        Assert.Equal(1f, after.Length);
        Assert.Equal(expected, after.NormalizedTime, 1e-4);
        Assert.Equal(10f * expected, body.LocalPosition.x, 1e-3);
    }

    [Fact]
    public void Play_at_a_normalised_time_with_speed_zero_holds_that_pose()
    {
        using var h = Diver(out var animator, out var body);
        animator.Speed = 0f;
        animator.Play("jump", 0.5f);
        h.Step(20);
        Assert.Equal(0.5f, animator.GetCurrentState().NormalizedTime);
        Assert.Equal(5f, body.LocalPosition.x, 1e-4);

        animator.Play("jump", 1f);
        h.Step();
        Assert.Equal(10f, body.LocalPosition.x, 1e-4); // its last pose

        animator.Speed = 1f;
        h.Step(60);
        Assert.Equal(10f, body.LocalPosition.x, 1e-4); // a clip that does not loop holds its end
        // The pose stops at the end but the time does not: 60 frames add 1 to the 1 it was played
        // at, giving about 2.
        Assert.True(animator.GetCurrentState().NormalizedTime > 1.9f);
    }

    [Fact]
    public void States_are_found_by_name_on_any_layer()
    {
        SceneNode? arm = null;
        using var h = Diver(out var animator, out var body, (r, diver) =>
        {
            arm = r.CreateNode("Arm", diver);
            var wave = new AnimationClip("wave", 1f, loop: true);
            wave.Curve("Arm").Rotation(0f, Vec3.zero).Rotation(0.5f, new Vec3(0f, 0f, 90f)).Rotation(1f, Vec3.zero);
            diver.GetComponent<Animator>()!.AddState("wave", wave, layer: 1);
        });
        // Neither call names a layer. Playing "wave" on layer 1 must leave "jump" running on layer
        // 0.
        animator.Play("jump");
        animator.Play("wave", 0.5f);
        h.Step();
        Assert.Equal("jump", animator.GetCurrentState(0).Name);
        Assert.Equal("wave", animator.GetCurrentState(1).Name);
        // The arm turns back 90 degrees in 0.5 s, or 180 a second, so one frame after the peak it
        // stands at 87.
        Assert.Equal(90f - 180f / 60f, arm!.LocalEulerAngles.z, 1e-1); // one frame past its middle
        Assert.True(body.LocalPosition.x > 0f);
    }

    [Fact]
    public void A_looping_state_wraps_and_an_unknown_state_changes_nothing()
    {
        using var h = Diver(out var animator, out _);
        h.Step(150); // 2.5 s of the 2 s idle
        // Normalised time counts whole loops as well: 2.5 s / 2 s = 1.25, not 0.25.
        Assert.Equal(1.25f, animator.GetCurrentState().NormalizedTime, 1e-3);

        animator.CrossFade("dive", 0.1f);
        animator.Play("dive", 0f);
        // One message from each of the two calls.
        Assert.Equal(2, Log.Count("no state 'dive'"));
        Assert.Equal("idle", animator.GetCurrentState().Name);
        Assert.False(animator.GetCurrentState().InTransition);
    }

    static Headless Camera(bool playAutomatically, out ClipPlayer player, out SceneNode camera)
    {
        ClipPlayer? p = null;
        SceneNode? c = null;
        var h = new Headless(r =>
        {
            c = r.CreateNode("Camera");
            p = c.AddComponent<ClipPlayer>();
            var clip = new AnimationClip("descend", 4f);
            // A curve without a name moves the player's own node, here by 10 units a second: y is
            // 30 after 1 s and 20 after 2 s.
            clip.Curve().Position(0f, new Vec3(0f, 40f, 0f)).Position(4f, Vec3.zero);
            p.Clip = clip;
            p.PlayAutomatically = playAutomatically;
        });
        player = p!;
        camera = c!;
        return h;
    }

    [Fact]
    public void A_clip_player_plays_its_default_clip_by_itself_unless_switched_off()
    {
        using (var h = Camera(true, out var player, out var camera))
        {
            h.Step(60);
            Assert.True(player.IsPlaying);
            Assert.Equal(30f, camera.LocalPosition.y, 1e-3);
        }
        using (var h = Camera(false, out var player, out var camera))
        {
            h.Step(60);
            Assert.False(player.IsPlaying);
            // Zero is the node's untouched position; had the clip been sampled at its start, y
            // would be 40.
            Assert.Equal(0f, camera.LocalPosition.y);

            player.Play(); // from the start
            h.Step(120);
            Assert.Equal(20f, camera.LocalPosition.y, 1e-3);
            // 320 frames in all, about 5.3 s, run well past the 4 s clip.
            h.Step(200);
            Assert.False(player.IsPlaying); // ended: its last pose stays, its time rewinds
            Assert.Equal(0f, camera.LocalPosition.y, 1e-4);
            Assert.Equal(0f, player.ClipTime);
        }
    }

    [Fact]
    public void A_clip_held_at_speed_zero_shows_the_pose_at_its_time()
    {
        using var h = Camera(false, out var player, out var camera);
        player.ClipSpeed = 0f;
        // Set before Play, which must keep it: 1 s into the clip gives y 30, while a restart would
        // give 40.
        player.ClipTime = 1f;
        player.Play();
        h.Step(30);
        Assert.Equal(30f, camera.LocalPosition.y, 1e-3);
        // A new time shows on the next step even at speed zero: 40 - 3.5 * 10 = 5.
        player.ClipTime = 3.5f;
        h.Step();
        Assert.Equal(5f, camera.LocalPosition.y, 1e-3);
        Assert.True(player.IsPlaying);
    }
}
