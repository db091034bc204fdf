/*
 * Tests the tweens of a Runtime by stepping a headless scene and reading values at known frames.
 * Scene makes one node whose Probe runs the test's setup in frame 0, so tweens are mostly created
 * inside a frame, as a behaviour would do it. The sums in the tests rest on that: Step(n) from the
 * start runs frames 0 to n - 1, and a tween made in frame 0 has run k/60 s by frame k, so Step(31)
 * shows it at 0.5 s.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class TweenTests
{
    /// <summary>A scene of one node whose probe runs <paramref name="firstFrame"/> in its first per-frame phase.</summary>
    static Headless Scene(Action<Runtime, SceneNode> firstFrame, out SceneNode node)
    {
        // A lambda cannot capture an out parameter, so the node goes through a local. Headless
        // runs the builder while it is constructed, so made is set by the time it is read.
        SceneNode? made = null;
        var h = new Headless(r =>
        {
            made = r.CreateNode("Mover");
            var probe = made.AddComponent<Probe>();
            probe.OnUpdate = p => { if (r.Time.FrameCount == 0) firstFrame(r, p.Node); };
        });
        node = made!;
        return h;
    }

    /// <summary>
    /// The frame is (delay + duration) / (global scale × tween scale) × 60, with the global scale
    /// left out when unscaled. For the fifth row that is 0.5 / 2 × 60 = 15.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, 1f, false, 30)]      // started on frame 0 at 1/60 s, ends at 31/60 s
    [InlineData(1f, 0.25f, 0.25f, 1f, false, 30)]  // delay counts towards the same end
    [InlineData(0.5f, 0f, 0.5f, 1f, false, 60)]    // global time scale halves the speed
    [InlineData(1f, 0f, 0.5f, 0.5f, false, 60)]    // so does the tween's own scale
    [InlineData(1f, 0.2f, 0.3f, 2f, false, 15)]    // and doubles it, delay included
    [InlineData(0.5f, 0f, 0.5f, 1f, true, 30)]     // unscaled ignores the global scale
    [InlineData(1f, 0f, 0f, 1f, false, 0)]         // zero duration ends on the frame it was made
    public void A_tween_completes_on_the_frame_its_scaled_time_says(
        float globalScale, float delay, float duration, float tweenScale, bool unscaled, int expectedFrame)
    {
        int completedOn = -1;
        using var h = Scene((r, n) => r.Tweens.Move(n, new Vec3(3f, 0f, 0f), duration)
            .SetDelay(delay).SetTimeScale(tweenScale).SetUnscaled(unscaled)
            .OnComplete(() => completedOn = r.Time.FrameCount), out var node);
        // Set before the first Step, so it already holds when the tween is made in frame 0.
        h.Runtime.Time.TimeScale = globalScale;
        // Stops just short of the expected frame, to catch a tween that ends early; for the zero
        // duration this runs no frame at all.
        h.Step(expectedFrame);
        Assert.Equal(-1, completedOn);
        h.Step();
        Assert.Equal(expectedFrame, completedOn);
        Assert.True(node.Position == new Vec3(3f, 0f, 0f));
        Assert.Equal(0, h.Runtime.Tweens.Count);
    }

    [Fact]
    public void A_delay_ends_on_the_same_frame_as_a_delayed_call_of_the_same_length()
    {
        int begunOn = -1;
        Probe? probe = null;
        using var h = Scene((r, n) =>
        {
            probe = n.GetComponent<Probe>()!;
            probe.Invoke(nameof(Probe.Ping), 0.35f);
            // The getter is read when the tween begins, so it marks the frame on which the delay
            // ended.
            r.Tweens.Float(() => { begunOn = r.Time.FrameCount; return 0f; }, _ => { }, 1f, 0.5f).SetDelay(0.35f);
        }, out _);
        h.Runtime.Time.TimeScale = 0.75f;
        h.Step(60);
        Assert.Contains($".Ping@{begunOn}", string.Join(" ", probe!.Journal));
        Assert.Equal(28, begunOn); // 0.35 s of game time at 0.75 × 1/60 s a frame, counted from frame 0
    }

    [Fact]
    public void Start_values_are_read_when_the_tween_begins_after_its_delay()
    {
        using var h = Scene((r, n) => r.Tweens.Move(n, new Vec3(10f, 0f, 0f), 0.5f).SetDelay(0.5f).SetEase(Ease.Linear), out var node);
        h.Step(10);
        Assert.Equal(Vec3.zero, node.Position); // the delay writes nothing
        // Moved during the delay: the run then goes from 4 to 10 and stands at 7 half way. A start
        // read at creation would give 5.
        node.Position = new Vec3(4f, 0f, 0f);
        h.Step(36); // 0.25 s into the run
        Assert.Equal(7f, node.Position.x, 3);
    }

    [Fact]
    public void An_endless_yoyo_swings_back_and_forth_and_never_completes()
    {
        bool completed = false;
        using var h = Scene((r, n) => r.Tweens.Rotate(n, new Vec3(0f, 0f, 100f), 0.4f).SetEase(Ease.Linear).SetYoyo()
            .OnComplete(() => completed = true), out var node);
        h.Step(1 + 24); // 0.4 s: at the far end
        Assert.Equal(100f, node.EulerAngles.z, 2);
        h.Step(12);     // 0.6 s: half way back
        Assert.Equal(50f, node.EulerAngles.z, 2);
        h.Step(12);     // 0.8 s: back at the start
        // Zero may be read back as just under 360, so the angle is compared as a difference.
        Assert.Equal(0f, Mathx.DeltaAngle(0f, node.EulerAngles.z), 2);
        h.Step(600);
        Assert.False(completed);
        Assert.Equal(1, h.Runtime.Tweens.Count);
    }

    [Fact]
    public void Killing_a_target_stops_its_tweens_where_they_stand_without_completing()
    {
        int completions = 0;
        SceneNode? other = null;
        using var h = Scene((r, n) =>
        {
            other = r.CreateNode("Other");
            r.Tweens.Move(n, new Vec3(10f, 0f, 0f), 1f).OnComplete(() => completions++);
            r.Tweens.Scale(n, new Vec3(2f, 2f, 2f), 1f).OnComplete(() => completions++);
            r.Tweens.Move(other, new Vec3(0f, 5f, 0f), 1f).OnComplete(() => completions++);
        }, out var node);
        h.Step(31);
        // The node's move and scale are dropped, which makes the count 2; the tween on the other
        // node runs on and completes within the next second.
        Assert.Equal(2, h.Runtime.Tweens.KillAll(node));
        var stoppedAt = node.Position;
        h.Step(60);
        Assert.Equal(1, completions); // only the other node's tween
        Assert.Equal(stoppedAt, node.Position);
        Assert.True(other!.Position == new Vec3(0f, 5f, 0f));
    }

    [Fact]
    public void A_tween_time_scale_changed_while_running_stretches_the_rest()
    {
        // Tween is a handle: the lambda fills it in frame 0, and setting TimeScale through it
        // later reaches the running tween.
        Tween tween = default;
        int completedOn = -1;
        using var h = Scene((r, n) => tween = r.Tweens.Move(n, Vec3.one, 1f).OnComplete(() => completedOn = r.Time.FrameCount), out _);
        h.Step(31); // 0.5 s done
        tween.TimeScale = 0.5f;
        Assert.Equal(0.5f, tween.TimeScale);
        h.Step(200);
        Assert.Equal(30 + 60, completedOn); // the other 0.5 s take 1 s
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Tweens_of_destroyed_objects_are_dropped_silently_also_during_their_delay()
    {
        int completions = 0;
        float written = 0f;
        SceneNode? doomedNode = null;
        Probe? doomedOwner = null;
        using var h = Scene((r, n) =>
        {
            doomedNode = r.CreateNode("Doomed");
            r.Tweens.Move(doomedNode, Vec3.one, 0.2f).SetDelay(0.5f).OnComplete(() => completions++);
            doomedOwner = r.CreateNode("Owner").AddComponent<Probe>();
            var owner = doomedOwner;
            // The tween works through two lambdas, so SetTarget is what ties it to owner; without
            // it nothing would tell the tween that owner is gone.
            r.Tweens.Float(() => written, v => { written = v; owner.Label = "written"; }, 1f, 0.2f).SetDelay(0.1f).SetTarget(owner);
            doomedNode.Destroy();
            owner.Destroy();
        }, out _);
        h.Step(60);
        Assert.Equal(0, completions);
        Assert.Equal(0f, written);
        Assert.Equal("", doomedOwner!.Label);
        Assert.Equal(0, h.Runtime.Tweens.Count);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void A_stale_handle_does_not_reach_the_tween_that_reuses_its_slot()
    {
        Tween first = default, second = default;
        using var h = Scene((r, n) => first = r.Tweens.Move(n, Vec3.one, 0.1f), out var node);
        // 0.1 s is six frames, so after ten the first tween is over and its slot is free for the
        // next one.
        h.Step(10);
        Assert.False(first.IsActive);
        second = h.Runtime.Tweens.Move(node, Vec3.zero, 1f);
        first.Kill();
        first.TimeScale = 0f;
        Assert.True(second.IsActive);
        Assert.Equal(1f, second.TimeScale);
    }

    [Fact]
    public void Rotations_go_the_shortest_way_or_the_full_angle()
    {
        SceneNode? full = null, shortWay = null;
        using var h = Scene((r, n) =>
        {
            full = r.CreateNode("Full");
            shortWay = r.CreateNode("Short");
            // Start and end are the same orientation, so the shortest way would stand still; Full
            // makes the whole turn and is at 180 half way.
            r.Tweens.RotateLocal(full, new Vec3(0f, 0f, 360f), 1f, RotateMode.Full).SetEase(Ease.Linear);
            r.Tweens.RotateLocal(shortWay, new Vec3(0f, 0f, 270f), 1f).SetEase(Ease.Linear);
        }, out _);
        h.Step(31);
        Assert.Equal(180f, full!.LocalEulerAngles.z, 2);
        Assert.Equal(315f, shortWay!.LocalEulerAngles.z, 2); // −45°: a quarter turn backwards, half done
        h.Step(30);
        Assert.Equal(0f, Quat.Angle(full.LocalRotation, Quat.identity), 2);
        Assert.Equal(270f, shortWay.LocalEulerAngles.z, 2);
    }

    [Fact]
    public void Node_shortcuts_reach_their_end_values()
    {
        SceneNode? parent = null, child = null, hook = null, looker = null, scaled = null;
        float value = 0f;
        using var h = Scene((r, n) =>
        {
            parent = r.CreateNode("Parent");
            parent.Position = new Vec3(0f, 10f, 0f);
            child = r.CreateNode("Child", parent);
            hook = r.CreateNode("Hook");
            hook.Position = new Vec3(1f, 2f, 3f);
            looker = r.CreateNode("Looker");
            scaled = r.CreateNode("Scaled");
            r.Tweens.MoveLocal(child, new Vec3(0f, 1f, 0f), 0.5f);
            r.Tweens.MoveY(hook, 30f, 0.5f);
            r.Tweens.LookAt(looker, new Vec3(5f, 0f, 0f), 0.5f);
            // Bouncing curves must still finish on the end value itself, not on a rounding error
            // beside it.
            r.Tweens.Scale(scaled, new Vec3(1.3f, 1.3f, 1.3f), 0.5f).SetEase(Ease.InOutBounce);
            r.Tweens.Float(() => value, v => value = v, 0.2f, 0.5f).SetEase(Ease.OutBounce);
        }, out _);
        h.Step(40);
        Assert.True(child!.Position == new Vec3(0f, 11f, 0f));
        Assert.True(hook!.Position == new Vec3(1f, 30f, 3f));
        Assert.True(looker!.Forward == Vec3.right, $"forward {looker.Forward}");
        Assert.True(scaled!.LocalScale == new Vec3(1.3f, 1.3f, 1.3f));
        Assert.Equal(0.2f, value);
    }

    [Fact]
    public void Alpha_fades_in_and_a_later_fade_out_starts_from_where_the_first_left_it()
    {
        AlphaGroup? group = null;
        using var h = Scene((r, n) =>
        {
            group = n.AddComponent<AlphaGroup>();
            group.Alpha = 0f;
            r.Tweens.Fade(group, 1f, 0.8f);
            // Made while alpha is 0 but begun at 1.5 s, when the first fade has left it at 1; a
            // start read now would fade from 0 to 0 and never show 0.5.
            r.Tweens.Fade(group, 0f, 0.5f).SetDelay(1.5f).SetEase(Ease.Linear);
        }, out var node);
        h.Step(1 + 48);
        Assert.Equal(1f, group!.Alpha);
        // 42 frames finish the delay (48 + 42 = 90, or 1.5 s), and 15 more are half of the 0.5 s
        // fade.
        h.Step(42 + 15); // 0.25 s into the fade out
        Assert.Equal(0.5f, group.Alpha, 1e-3);
        h.Step(15);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(0, h.Runtime.Tweens.Count);
    }

    [Fact]
    public void Bad_input_is_logged_and_makes_no_tween()
    {
        using var h = Scene((_, _) => { }, out var node);
        // The refused tween comes back as an inactive handle, on which the chained setters can
        // still be called and make nothing.
        var t = h.Runtime.Tweens.Move(node, Vec3.one, -1f).SetDelay(1f).SetYoyo();
        Assert.False(t.IsActive);
        Assert.Equal(0, h.Runtime.Tweens.Count);
        Assert.True(Log.Contains("tween refused"));

        // A bad setting, unlike a bad duration, leaves the tween alive with its old value; the NaN
        // delay and the negative scale are the two log lines counted.
        var ok = h.Runtime.Tweens.Move(node, Vec3.one, 1f).SetDelay(float.NaN);
        ok.TimeScale = -2f;
        Assert.Equal(1f, ok.TimeScale);
        Assert.Equal(2, Log.Count("tween: "));
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_only_its_tween_is_dropped()
    {
        float value = 0f;
        using var h = Scene((r, n) =>
        {
            r.Tweens.Float(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 0.5f);
            r.Tweens.Float(() => value, v => value = v, 1f, 0.5f);
        }, out _);
        h.Step(40);
        Assert.Equal(1f, value);
        // One error, not one per frame, shows that the tween was dropped at its first throw.
        Assert.Equal(1, h.Runtime.ErrorCount);
        Assert.True(Log.Contains("setter broke"));
    }

    [Fact]
    public void A_scene_load_clears_every_tween()
    {
        using var h = Scene((r, n) => r.Tweens.Move(n, Vec3.one, 5f), out _);
        h.Step(2);
        Assert.Equal(1, h.Runtime.Tweens.Count);
        h.Runtime.ReloadScene();
        // Read before another Step, so the load itself must have cleared the tween, which had
        // nearly 5 s left to run.
        Assert.Equal(0, h.Runtime.Tweens.Count);
    }

    /// <summary>
    /// InOutQuint at 0.25 is 16 × 0.25^5 = 1/64. InBounce mirrors OutBounce, so at 0.5 it is 1 -
    /// 0.765625 = 0.234375, and InOutBounce at 0.25 is half of that.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuint, 0.25f, 1f / 64f)]
    [InlineData(Ease.InOutQuint, 0.75f, 63f / 64f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.9f, 0.988125f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InOutBounce, 0.5f, 0.5f)]
    public void Easings_follow_the_penner_curves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 1e-5);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }
}
