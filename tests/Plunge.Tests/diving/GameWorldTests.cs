/*
 * Follows a diving level from the swinging arrow to the result panel and on to the next load. The
 * tests drive GameWorld through DivingLevelFixture: StartAt presses start at a chosen arrow angle,
 * Dive plays a run with given poses, and StepUntil advances frames until a condition holds or its
 * frame limit is reached. Score, stored level, panels and log lines are then compared. OnNext and
 * OnRetry replace the world, so a reference taken before them belongs to the earlier load.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class GameWorldTests
{
    /// <summary>
    /// Of these angles 40 gives both divers the short delay and 2 points. The others give 1 point
    /// and make one diver late: the controlled one at 35 and 45, the other one at 46.
    /// </summary>
    [Theory]
    [InlineData(40f, 2, 0.1f, 0.1f)]
    [InlineData(45f, 1, 0.25f, 0.1f)]
    [InlineData(46f, 1, 0.1f, 0.25f)]
    [InlineData(35f, 1, 0.25f, 0.1f)]
    public void The_arrow_at_start_gives_points_and_each_divers_jump_delay(float degrees, int points, float controlled, float other)
    {
        using var f = new DivingLevelFixture();
        float start = f.GameTime;
        f.StartAt(degrees);

        Assert.True(Log.Contains("Score: " + points));
        Assert.Equal(points, f.World.Score);
        var girl1 = f.World.Girl1;
        var girl2 = f.World.Girl2;
        Assert.True(girl1.UnderControl && !girl2.UnderControl);
        Assert.Equal(controlled, girl1.JumpDelay, 5);
        Assert.Equal(other, girl2.JumpDelay, 5);

        // The jump animation starts after each diver's own delay.
        var animator1 = girl1.Node.GetComponent<Animator>()!;
        var animator2 = girl2.Node.GetComponent<Animator>()!;
        // 0.09 s lies just before the shorter delay of 0.1 s, and 0.27 s just after the longer one
        // of 0.25 s. A jump still being blended in counts as begun, hence the InTransition
        // alternatives.
        f.H.StepUntil(() => f.GameTime - start >= 0.09f, 20);
        Assert.NotEqual("jump", animator1.GetCurrentState().Name);
        f.H.StepUntil(() => f.GameTime - start >= 0.27f, 30);
        Assert.True(animator1.GetCurrentState().Name == "jump" || animator1.GetCurrentState().InTransition);
        Assert.True(animator2.GetCurrentState().Name == "jump" || animator2.GetCurrentState().InTransition);
    }

    [Fact]
    public void A_second_start_press_changes_nothing()
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        // At 10 degrees a press that counted would log a second score line, so the log is checked
        // as well as the total.
        f.StartAt(10f);
        Assert.Equal(2, f.World.Score);
        Assert.Equal(1, Log.Count("Score: "));
    }

    [Theory]
    [InlineData(true, "win")]   // 2 + 1 + 1 + 1 = 5
    [InlineData(false, "fail")] // 2 + 1 + 1 = 4
    public void More_than_four_points_win_and_the_result_comes_after_the_last_diver_is_in(bool thirdGood, string result)
    {
        using var f = new DivingLevelFixture();
        // The start at 40 degrees gives 2 points, the first two areas have one good handle each,
        // and the third decides between 5 and 4.
        f.Dive(40f, (true, false), (false, true), (thirdGood, false));

        var girls = new[] { f.World.Girl1, f.World.Girl2 };
        // Waiting for the first diver and then for both makes lastIn the time of the frame in
        // which the second one entered the water.
        Assert.True(f.H.StepUntil(() => girls.Any(g => g.InWater), 600));
        Assert.True(f.H.StepUntil(() => girls.All(g => g.InWater), 600));
        float lastIn = f.GameTime;
        Assert.False(f.ResultShown);
        Assert.True(f.H.StepUntil(() => f.ResultShown, 200));
        // The condition is tested once a frame, so the panel may be seen up to one frame after the
        // 1.5 s; the small allowance below is for float rounding.
        Assert.InRange(f.GameTime - lastIn, 1.5f - 1e-4f, 1.5f + Headless.FrameTime);

        bool win = result == "win";
        Assert.Equal(win, f.World.Finish.Node.ActiveSelf);
        Assert.Equal(!win, f.World.Fail.Node.ActiveSelf);
        Assert.Equal(win, f.World.Confetti.Node.ActiveSelf);
        Assert.Equal(win ? 5 : 4, f.World.Score);
        Assert.Equal(result, f.Runtime.Summary.Get("result"));
        var dolphins = f.World.Dolphines.GetComponentsInChildren<GameDolphin>();
        // The count comes first because Assert.All passes on an empty array.
        Assert.Equal(3, dolphins.Length);
        Assert.All(dolphins, d => Assert.Equal(win, d.Showed));
        Assert.True(Log.Contains(win ? "level_win" : "level_fail"));

        // The panel fades in over 0.8 s.
        var panel = win ? f.World.Finish : f.World.Fail;
        // The panel was found in the frame it appeared, so its fade has barely begun. The 70
        // frames that follow last longer than the whole fade.
        Assert.True(panel.Alpha < 0.2f);
        f.H.Step(70);
        Assert.Equal(1f, panel.Alpha, 3);
    }

    [Fact]
    public void Next_stores_the_next_level_and_the_reloaded_label_shows_it()
    {
        using var f = new DivingLevelFixture(storedLevel: 2);
        // The label shows the stored number plus one: 2 stored reads as LEVEL 3.
        Assert.Equal("LEVEL 3", f.World.Level.Text);
        var first = f.World;

        f.World.OnNext();
        // The reload takes effect during the next frame; until then f.World would still be the old
        // world.
        f.H.Step();

        Assert.Equal(3, f.Runtime.Store.GetInt("Level"));
        Assert.NotSame(first, f.World);
        Assert.Equal("LEVEL 4", f.World.Level.Text);
        // The bar names the current level and the one after it: 3 is stored, so 4 and 5.
        Assert.Equal(("4", "5"), (f.World.UIProgress.Level0.Text, f.World.UIProgress.Level1.Text));
    }

    [Fact]
    public void Retry_reloads_without_storing_anything()
    {
        using var f = new DivingLevelFixture(storedLevel: 2);
        var first = f.World;
        f.World.OnRetry();
        f.H.Step();
        // The store still holds 2, so the new world shows the same level as before.
        Assert.Equal(2, f.Runtime.Store.GetInt("Level"));
        Assert.NotSame(first, f.World);
        Assert.Equal("LEVEL 3", f.World.Level.Text);
    }

    [Fact]
    public void While_waiting_the_arrow_swings_the_label_shows_and_the_bar_and_handles_are_hidden()
    {
        using var f = new DivingLevelFixture();
        var angles = new List<float>();
        // The samples must span a swing from one end to the other, since both extremes are checked
        // below. Fewer frames could miss an end.
        for (int i = 0; i < 80; i++)
        {
            f.H.Step();
            angles.Add(f.World.Arrow.EulerAngles.z);
        }
        Assert.InRange(angles.Max(), 95f, 100.01f);
        Assert.InRange(angles.Min(), 0f, 5f);
        Assert.True(f.World.Level.Node.ActiveSelf);
        Assert.False(f.World.UIProgress.Node.ActiveSelf);
        // Without this an empty list would pass the check on hidden handles.
        Assert.NotEmpty(f.World.Controls);
        Assert.All(f.World.Controls, c => Assert.False(c.Shown));
        Assert.True(Log.Contains("[ga] design: game_start"));
    }

    [Fact]
    public void The_progress_bar_fills_as_the_camera_descends()
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.H.Step();
        Assert.True(f.World.UIProgress.Node.ActiveSelf);
        Assert.False(f.World.Level.Node.ActiveSelf);
        Assert.Equal(0.15f, f.World.UIProgress.Progress.FillAmount, 1);
        f.StepUntilArea();
        float first = f.World.UIProgress.Progress.FillAmount;
        // The lower bound lies above the starting fill of 0.15, which proves that the bar has
        // moved by the first area.
        Assert.InRange(first, 0.16f, 0.9f);
        // Full by the time the divers reach the water.
        Assert.True(f.H.StepUntil(() => f.World.UIProgress.Progress.FillAmount >= 1f, 1600));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void From_the_third_level_exactly_one_diver_dives_and_the_player_controls_it(int storedLevel)
    {
        int girl1Alone = 0;
        using var f = new DivingLevelFixture(storedLevel);
        // The diver is picked anew at each load, so one load could not show that both get a turn.
        // Stored level 2 is the third level, the first with a single diver.
        for (int load = 0; load < 12; load++)
        {
            if (load > 0)
            {
                f.World.OnRetry();
                f.H.Step();
            }
            var active = f.ActiveGirls.ToList();
            Assert.Single(active);
            Assert.True(active[0].UnderControl);
            Assert.Equal(2, f.World.Controls.Count);
            Assert.All(f.World.Controls, c => Assert.Same(active[0], c.Girl));
            Assert.Single(f.World.Girls);
            if (active[0] == f.World.Girl1) girl1Alone++;
        }
        // One diver is active per load, so 1 to 11 out of 12 means that Girl1 dived alone at least
        // once and was left out at least once.
        Assert.InRange(girl1Alone, 1, 11);
    }

    [Fact]
    public void At_the_first_levels_both_divers_dive_and_only_the_controlled_one_has_handles()
    {
        // Stored level 1 is the second level, the last one on which both divers take part.
        using var f = new DivingLevelFixture(storedLevel: 1);
        Assert.Equal(2, f.ActiveGirls.Count());
        Assert.Equal(2, f.World.Controls.Count);
        Assert.All(f.World.Controls, c => Assert.Same(f.World.Girl1, c.Girl));
    }
}
