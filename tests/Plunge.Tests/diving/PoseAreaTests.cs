/*
 * Exercises the pose areas that the divers pass on their way down: slow motion, camera zoom,
 * handles, points, flips and the choice of targets. A test starts the dive, steps until GameWorld
 * reports an ActiveArea, looks at or changes the pose state, and then steps until the area ends.
 * Points for poses are added at that end, so the score is compared on both sides of it.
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
        // Travel is slowed through the time scale of the move tween; the area's own duration is
        // measured below in game time, which is not slowed.
        Assert.All(f.World.Girls, g => Assert.Equal(0.05f, g._moveTween.TimeScale));
        Assert.All(f.World.Controls, c => Assert.True(c.Shown));
        f.H.Step(40); // 0.5 s of game time
        Assert.Equal(37f, f.World.Camera.FieldOfView, 3);

        Assert.True(f.H.StepUntil(() => f.GameTime - began >= area.Time - 1e-4f, 400));
        Assert.Null(f.World.ActiveArea);
        // The end is noticed at a frame boundary, so it may come up to one frame late, but not
        // early beyond rounding.
        Assert.InRange(f.GameTime - began, area.Time - 1e-4f, area.Time + Headless.FrameTime);
        Assert.All(f.World.Girls, g => Assert.Equal(1f, g._moveTween.TimeScale));
        Assert.All(f.World.Girls, g => Assert.Null(g._area));
        Assert.All(f.World.Controls, c => Assert.False(c.Shown));
        // This leaves the camera time to return from 37 to its normal 40 degrees while no other
        // area may have begun.
        f.H.Step(41);
        Assert.True(f.World.ActiveArea == null, "the next area came too soon");
        Assert.Equal(40f, f.World.Camera.FieldOfView, 3);
    }

    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 0)]
    public void Each_good_pose_adds_one_point_at_the_end_of_the_area(bool c0, bool c1, int points)
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.StepUntilArea();
        // The flags are set directly in place of dragging handles, so the test covers the scoring
        // and not the aiming.
        f.World._c0Good = c0;
        f.World._c1Good = c1;
        f.World._c0Good = c0; // a second report of the same handle counts once
        // The score still holds the 2 points of the start; with one good handle it becomes 3 when
        // the area ends.
        Assert.Equal(2, f.World.Score);
        f.StepUntilAreaEnds();
        Assert.Equal(2 + points, f.World.Score);
        Assert.True(Log.Contains("Score: " + (2 + points)));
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
            // An area's collider is switched off once it has triggered, which keeps the same area
            // from starting twice.
            Assert.False(expected.Node.GetComponent<Collider>()!.Enabled);
            f.StepUntilAreaEnds();
            f.H.Step(2);
            var state = animator.GetCurrentState();
            // && binds tighter than ||: either a blend is under way, or the flip is in its first
            // half. The limit of 0.5 keeps a flip that is nearly over from counting as a new one.
            bool flipBegins = state.InTransition || state.Name == "flip" && state.NormalizedTime < 0.5f;
            Assert.Equal(!expected.Last, flipBegins);
        }
        Assert.True(f.World.Area2.Last);
        // After the last area 300 more frames must pass without another, so StepUntil has to run
        // out and return false.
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
        // The area's targets are compared with local positions, so they are in the space of the
        // handles' parent, not in world space.
        Assert.True(Vec3.Distance(area.C0, other.C0.LocalPosition) < 1e-3f);
        Assert.True(Vec3.Distance(area.C1, other.C1.LocalPosition) < 1e-3f);
        Assert.Equal(1f, other.Rig.Weight, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    public void Every_load_gives_the_areas_different_targets_from_the_table(int seed)
    {
        // The two tables are checked separately: a C0 and a C1 of one area need not come from the
        // same row.
        var c0s = new[] { new Vec3(0f, 1.5f, -0.25f), new Vec3(0f, 2f, -1.25f), new Vec3(0f, 2.5f, 0f), new Vec3(0f, 1.3f, -1.25f), new Vec3(0f, 2.2f, -0.25f), new Vec3(0f, 1.4f, -0.17f) };
        var c1s = new[] { new Vec3(0f, 1f, -0.4f), new Vec3(0f, 1.5f, -1f), new Vec3(0f, 0f, -0.3f), new Vec3(0f, 1f, -1.1f), new Vec3(0f, 0.7f, 0.8f), new Vec3(0f, 0.4f, -0.8f) };
        using var f = new DivingLevelFixture(seed: seed);
        var areas = new[] { f.World.Area0, f.World.Area1, f.World.Area2 };
        // Three distinct values among three areas mean that no target repeats within a load.
        Assert.Equal(3, areas.Select(a => a.C0).Distinct().Count());
        Assert.Equal(3, areas.Select(a => a.C1).Distinct().Count());
        Assert.All(areas, a => Assert.Contains(a.C0, c0s));
        Assert.All(areas, a => Assert.Contains(a.C1, c1s));
        Assert.All(areas, a => Assert.Equal("Area", a.Node.Tag));
    }

    [Fact]
    public void From_the_fourth_level_the_pool_shows_in_about_one_load_in_five()
    {
        int shown = 0;
        const int loads = 60;
        using var f = new DivingLevelFixture(storedLevel: 3);
        for (int i = 0; i < loads; i++)
        {
            // The count is taken before the reload, so it includes the first load and leaves out
            // the world made by the last retry.
            if (f.World.SwimmingPool.ActiveSelf) shown++;
            f.World.OnRetry();
            f.H.Step();
        }
        // One in five of 60 loads is 12. The range is wide because the count is random, yet it
        // excludes a pool that is never or always there.
        Assert.InRange(shown, 4, 22);
    }
}
