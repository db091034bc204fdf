/*
 * Plays the diving level headless and checks what a pose area does from the moment it becomes
 * active until it ends: slowed travel, zoom, visible handles, raised rigs, scoring, praise and the
 * flip that follows. The dive tests share one order of calls: build a fixture, start with StartAt,
 * step until an area is active, then step on or until it ends. ActiveArea is null between areas,
 * so StepUntilArea must come before it is read. The two load tests at the end skip the dive and
 * look only at what a loaded level holds.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class PoseAreaTests
{
    [Fact]
    public void An_area_slows_travel_to_a_twentieth_zooms_in_and_ends_after_its_time()
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.StepUntilArea();
        var area = f.World.ActiveArea!;
        Assert.Same(f.World.Area0, area);
        float began = f.GameTime;
        Assert.All(f.World.Girls, g => Assert.Equal(0.05f, g._moveTween.TimeScale));
        Assert.All(f.World.Controls, c => Assert.True(c.Shown));
        f.H.Step(40); // 0.5 s of game time
        Assert.Equal(37f, f.World.Camera.FieldOfView, 3);

        // One frame is 0.0125 s of game time, so 400 frames allow 5 s for an area of 4 s. The 1e-4
        // absorbs float error in the summed clock.
        Assert.True(f.H.StepUntil(() => f.GameTime - began >= area.Time - 1e-4f, 400));
        Assert.Null(f.World.ActiveArea);
        Assert.InRange(f.GameTime - began, area.Time - 1e-4f, area.Time + Headless.FrameTime);
        Assert.All(f.World.Girls, g => Assert.Equal(1f, g._moveTween.TimeScale));
        Assert.All(f.World.Girls, g => Assert.Null(g._area));
        Assert.All(f.World.Controls, c => Assert.False(c.Shown));
        // 41 frames are 0.5125 s: long enough for the field of view to return from 37 to 40, and
        // too short for the next area to begin.
        f.H.Step(41);
        Assert.True(f.World.ActiveArea == null, "the next area came too soon");
        Assert.Equal(40f, f.World.Camera.FieldOfView, 3);
    }

    static Vec2 ScreenOf(Runtime r, Vec3 world)
    {
        var p = r.MainCamera!.WorldToScreenPoint(world);
        return new Vec2(p.x, p.y);
    }

    /// <summary>Where a pose node's local position <paramref name="local"/> lies on screen.</summary>
    static Vec2 ScreenOfLocal(Runtime r, UIControl control, Vec3 local) =>
        ScreenOf(r, control.Node.Parent!.TransformPoint(local));

    /// <summary>
    /// Reaching a pose marks it good and gives haptic feedback; the points come only when the area
    /// ends. With both poses good the score stays 2 while four impacts are counted, then becomes 4.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 0)]
    public void Each_good_pose_adds_one_point_at_the_end_of_the_area_however_often_its_handle_reaches_it(bool c0, bool c1, int points)
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.StepUntilArea();
        var area = f.World.ActiveArea!;
        var girl = f.World.Girl1;
        int impacts = f.Runtime.Haptics.LightImpacts;
        // Pairs each pose node with whether this row poses it and with its target. Targets are
        // local to the node's parent, so they must go through ScreenOfLocal before the finger can
        // be moved there.
        foreach (var (node, good, target) in new[] { (girl.C0, c0, area.C0), (girl.C1, c1, area.C1) })
        {
            if (!good) continue;
            var control = f.World.Controls.Single(c => c.Node == node);
            f.Input.Down(0, ScreenOf(f.Runtime, node.Position));
            f.H.Step();
            Assert.True(control.Selected);
            // Onto the target (0.2 away), out past 0.5 and back: two reports of a good pose.
            foreach (float away in new[] { 0.2f, 0.6f, 0.2f })
            {
                f.Input.Move(0, ScreenOfLocal(f.Runtime, control, target + new Vec3(0f, away, 0f)));
                f.H.Step();
                Assert.Equal(away, Vec3.Distance(target, node.LocalPosition), 1);
            }
            f.Input.Up(0);
            f.H.Step();
        }
        Assert.Equal(impacts + 2 * points, f.Runtime.Haptics.LightImpacts);
        Assert.Equal((c0, c1), (f.World._c0Good, f.World._c1Good));
        Assert.Equal(2, f.World.Score);
        f.StepUntilAreaEnds();
        Assert.Equal(2 + points, f.World.Score);
        Assert.True(Log.Contains("Score: " + (2 + points)));
    }

    [Fact]
    public void Every_area_ends_with_a_praise_text()
    {
        var praises = new[]
        {
            "Amazing!", "Beautiful!", "Wonderful!", "Gorgeous!", "Incredible!", "Sparkling!", "Unbelievable!",
            "Brilliant!", "Fabulous!", "Impressive!", "Magnificent!", "Fantastic!", "Stunning!",
        };
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        float pressed = f.GameTime;
        for (int i = 0; i < 3; i++)
        {
            f.StepUntilArea();
            // The start's praise is over 2 s after the press; the area lasts 4 s.
            Assert.True(f.H.StepUntil(() => f.GameTime - pressed > 2.1f, 200));
            Assert.NotNull(f.World.ActiveArea);
            // Wipes the earlier praise, so the text and the full alpha found below can only come
            // from the end of this area.
            f.World.TextAmazing.Text = "";
            f.World.TextCanvas.Alpha = 0f;
            f.StepUntilAreaEnds();
            Assert.Contains(f.World.TextAmazing.Text, praises);
            Assert.True(f.H.StepUntil(() => f.World.TextCanvas.Alpha == 1f, 66), $"area {i}: the praise did not fade in within 0.8 s");
        }
    }

    [Fact]
    public void An_area_raises_both_divers_rigs_from_where_they_are_to_full_over_0_6_s()
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.StepUntilArea();
        f.StepUntilAreaEnds();                       // the flip after the first area releases the rigs
        f.StepUntilArea();
        var girls = new[] { f.World.Girl1, f.World.Girl2 };
        Assert.All(girls, g => Assert.Equal(0f, g.Rig.Weight));
        float began = f.GameTime;
        // Times count from the start of the area, not from the previous call, so the overshoot of
        // one wait does not add to the next.
        void At(float seconds) => Assert.True(f.H.StepUntil(() => f.GameTime - began >= seconds - 1e-4f, 100));
        const float frame = 0.75f / 60f;
        At(0.3f);
        Assert.All(girls, g => Assert.InRange(g.Rig.Weight, 0.1f, 0.99f));
        // At 0.5875 s the weight is above 0.99 but not yet full. A linear rise would stand at
        // 0.5875 / 0.6 = 0.979 and fail, so the rise has to ease out.
        At(0.6f - frame);
        Assert.All(girls, g => Assert.InRange(g.Rig.Weight, 0.99f, 0.99999f));
        At(0.6f + frame);
        Assert.All(girls, g => Assert.Equal(1f, g.Rig.Weight));
    }

    [Fact]
    public void Divers_flip_after_every_area_but_the_last_and_each_area_activates_once()
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        var animator = f.World.Girl1.Node.GetComponent<Animator>()!;
        foreach (var expected in new[] { f.World.Area0, f.World.Area1, f.World.Area2 })
        {
            f.StepUntilArea();
            Assert.Same(expected, f.World.ActiveArea);
            Assert.False(expected.Node.GetComponent<Collider>()!.Enabled);
            f.StepUntilAreaEnds();
            f.H.Step(2);
            var state = animator.GetCurrentState();
            // && binds tighter than ||, so either a running transition or the first half of the
            // flip counts as its beginning. The two frames stepped before let the animator leave
            // its old state.
            bool flipBegins = state.InTransition || state.Name == "flip" && state.NormalizedTime < 0.5f;
            Assert.Equal(!expected.Last, flipBegins);
        }
        Assert.True(f.World.Area2.Last);
        Assert.False(f.H.StepUntil(() => f.World.ActiveArea != null, 300));
    }

    [Fact]
    public void The_uncontrolled_diver_poses_itself_onto_the_targets()
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.StepUntilArea();
        f.H.Step(45); // the pose tweens take 0.5 s
        var area = f.World.ActiveArea!;
        var other = f.World.Girl2;
        Assert.True(Vec3.Distance(area.C0, other.C0.LocalPosition) < 1e-3f);
        Assert.True(Vec3.Distance(area.C1, other.C1.LocalPosition) < 1e-3f);
        Assert.Equal(1f, other.Rig.Weight, 3);
    }

    /// <summary>
    /// C0 and C1 are checked against their own lists, so no pairing between the two is demanded.
    /// What must hold is that no two of the three areas share a C0 or a C1.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void Every_load_gives_the_areas_different_targets_from_the_table(int seed)
    {
        var c0s = new[] { new Vec3(0f, 1.5f, -0.25f), new Vec3(0f, 2f, -1.25f), new Vec3(0f, 2.5f, 0f), new Vec3(0f, 1.3f, -1.25f), new Vec3(0f, 2.2f, -0.25f), new Vec3(0f, 1.4f, -0.17f) };
        var c1s = new[] { new Vec3(0f, 1f, -0.4f), new Vec3(0f, 1.5f, -1f), new Vec3(0f, 0f, -0.3f), new Vec3(0f, 1f, -1.1f), new Vec3(0f, 0.7f, 0.8f), new Vec3(0f, 0.4f, -0.8f) };
        using var f = new DivingLevelFixture(seed: seed);
        var areas = new[] { f.World.Area0, f.World.Area1, f.World.Area2 };
        Assert.Equal(3, areas.Select(a => a.C0).Distinct().Count());
        Assert.Equal(3, areas.Select(a => a.C1).Distinct().Count());
        Assert.All(areas, a => Assert.Contains(a.C0, c0s));
        Assert.All(areas, a => Assert.Contains(a.C1, c1s));
        Assert.All(areas, a => Assert.Equal("Area", a.Node.Tag));
    }

    /// <summary>
    /// One in five of 60 loads is 12, and the range 4 to 22 leaves room for chance on both sides.
    /// Stored level 3 is the fourth level because levels count from 0.
    /// </summary>
    [Fact]
    public void From_the_fourth_level_the_pool_shows_in_about_one_load_in_five()
    {
        int shown = 0;
        const int loads = 60;
        using var f = new DivingLevelFixture(storedLevel: 3);
        for (int i = 0; i < loads; i++)
        {
            if (f.World.SwimmingPool.ActiveSelf) shown++;
            f.World.OnRetry();
            f.H.Step();
        }
        Assert.InRange(shown, 4, 22);
    }
}
