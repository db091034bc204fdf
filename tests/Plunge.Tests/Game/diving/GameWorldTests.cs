/*
 * Runs whole dives through GameWorld, from the swinging arrow and the start press through the pose
 * areas to the result panel and the next or repeated level. The fixture's World reads the static
 * GameWorld._instance, so it gives the world of the game that was loaded or stepped last; tests
 * that compare worlds across a reload keep the earlier one in a local first. OnNext and OnRetry
 * are followed by one step before the new world is read. Waiting is done in frames but measured in
 * game time, with a step counted as 0.75 / 60 = 0.0125 s.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class GameWorldTests
{
    /// <summary>
    /// At 40° both divers wait 0.1 s and the start earns 2 points. The other rows earn 1 and make
    /// one diver late: the controlled one at 35° and 45°, the other one at 46°, so 45° itself still
    /// counts against the controlled diver.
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
        // 0.09 s lies just before the shortest delay of 0.1 s. The later check at 0.27 s leaves a
        // little over one frame after the longest delay of 0.25 s.
        f.H.StepUntil(() => f.GameTime - start >= 0.09f, 20);
        Assert.NotEqual("jump", animator1.GetCurrentState().Name);
        f.H.StepUntil(() => f.GameTime - start >= 0.27f, 30);
        Assert.True(animator1.GetCurrentState().Name == "jump" || animator1.GetCurrentState().InTransition);
        Assert.True(animator2.GetCurrentState().Name == "jump" || animator2.GetCurrentState().InTransition);
    }

    [Fact]
    public void A_second_dive_in_the_process_leaves_the_first_its_own_controller()
    {
        using var first = new DivingLevelFixture();
        // Kept in a local because first.World follows the static instance and would return the
        // second game's world once that is loaded.
        var firstWorld = first.World;
        using var second = new DivingLevelFixture();
        var secondWorld = second.World;
        Assert.NotSame(firstWorld, secondWorld);

        first.H.Step(); // the first game runs again
        Assert.Same(firstWorld, first.World);
        first.StartAt(40f);
        Assert.Equal(2, firstWorld.Score);
        second.H.Step();
        Assert.Same(secondWorld, second.World);
        Assert.Equal(0, second.World.Score);
    }

    /// <summary>
    /// The second call also turns the arrow to 10°, so a press that was scored again would add a
    /// second "Score: " line to the log.
    /// </summary>
    [Fact]
    public void A_second_start_press_changes_nothing()
    {
        using var f = new DivingLevelFixture();
        f.StartAt(40f);
        f.StartAt(10f);
        Assert.Equal(2, f.World.Score);
        Assert.Equal(1, Log.Count("Score: "));
    }

    /// <summary>
    /// The start at 40° gives 2 points and each area with a good pose gives 1, whichever handle
    /// made it. A score of exactly 4 still fails.
    /// </summary>
    [Theory]
    [InlineData(true, "win")]   // 2 + 1 + 1 + 1 = 5
    [InlineData(false, "fail")] // 2 + 1 + 1 = 4
    public void More_than_four_points_win_and_the_result_comes_after_the_last_diver_is_in(bool thirdGood, string result)
    {
        using var f = new DivingLevelFixture();
        f.Dive(40f, (true, false), (false, true), (thirdGood, false));

        var girls = new[] { f.World.Girl1, f.World.Girl2 };
        Assert.True(f.H.StepUntil(() => girls.Any(g => g.InWater), 600));
        Assert.True(f.H.StepUntil(() => girls.All(g => g.InWater), 600));
        // Taken on the frame the last diver is in; the result must follow 1.5 s later, at most one
        // frame late.
        float lastIn = f.GameTime;
        Assert.False(f.ResultShown);
        Assert.True(f.H.StepUntil(() => f.ResultShown, 200));
        Assert.InRange(f.GameTime - lastIn, 1.5f - 1e-4f, 1.5f + Headless.FrameTime);

        bool win = result == "win";
        Assert.Equal(win, f.World.Finish.Node.ActiveSelf);
        Assert.Equal(!win, f.World.Fail.Node.ActiveSelf);
        Assert.Equal(win, f.World.Confetti.Node.ActiveSelf);
        Assert.Equal(win ? 5 : 4, f.World.Score);
        Assert.Equal(result, f.Runtime.Summary.Get("result"));
        var dolphins = f.World.Dolphines.GetComponentsInChildren<GameDolphin>();
        Assert.Equal(3, dolphins.Length);
        Assert.All(dolphins, d => Assert.Equal(win, d.Showed));
        Assert.True(Log.Contains(win ? "level_win" : "level_fail"));

        // The panel fades in over 0.8 s.
        var panel = win ? f.World.Finish : f.World.Fail;
        // Read on the frame the panel appears, when the fade has barely begun. The 70 steps that
        // follow are 0.875 s, just past its 0.8 s.
        Assert.True(panel.Alpha < 0.2f);
        f.H.Step(70);
        Assert.Equal(1f, panel.Alpha, 3);
    }

    /// <summary>
    /// The stored level counts from 0 and the labels from 1, so a stored 2 reads "LEVEL 3". Next
    /// stores 3, which reads "LEVEL 4" with 4 and 5 at the ends of the bar.
    /// </summary>
    [Fact]
    public void Next_stores_the_next_level_and_the_reloaded_label_shows_it()
    {
        using var f = new DivingLevelFixture(storedLevel: 2);
        Assert.Equal("LEVEL 3", f.World.Level.Text);
        var first = f.World;

        f.World.OnNext();
        f.H.Step();

        Assert.Equal(3, f.Runtime.Store.GetInt("Level"));
        Assert.NotSame(first, f.World);
        Assert.Equal("LEVEL 4", f.World.Level.Text);
        Assert.Equal(("4", "5"), (f.World.UIProgress.Level0.Text, f.World.UIProgress.Level1.Text));
    }

    [Fact]
    public void Retry_reloads_without_storing_anything()
    {
        using var f = new DivingLevelFixture(storedLevel: 2);
        var first = f.World;
        f.World.OnRetry();
        f.H.Step();
        Assert.Equal(2, f.Runtime.Store.GetInt("Level"));
        Assert.NotSame(first, f.World);
        Assert.Equal("LEVEL 3", f.World.Level.Text);
    }

    [Fact]
    public void While_waiting_the_arrow_swings_the_label_shows_and_the_bar_and_handles_are_hidden()
    {
        using var f = new DivingLevelFixture();
        var angles = new List<float>();
        // 80 steps are 1 s, or two and a half swings of 0.4 s, so the samples take in both ends.
        // The 5° margins allow for samples that miss the exact end.
        for (int i = 0; i < 80; i++)
        {
            f.H.Step();
            angles.Add(f.World.Arrow.EulerAngles.z);
        }
        Assert.InRange(angles.Max(), 95f, 100.01f);
        Assert.InRange(angles.Min(), 0f, 5f);
        Assert.True(f.World.Level.Node.ActiveSelf);
        Assert.False(f.World.UIProgress.Node.ActiveSelf);
        Assert.NotEmpty(f.World.Controls);
        Assert.All(f.World.Controls, c => Assert.False(c.Shown));
        Assert.True(Log.Contains("[ga] design: game_start"));
    }

    [Theory]
    [InlineData(0.4f, 100f)]   // one swing of 0.4 s out to 100°
    [InlineData(0.8f, 0f)]     // and 0.4 s back
    [InlineData(1.2f, 100f)]
    [InlineData(1.6f, 0f)]
    public void The_arrow_swings_to_100_degrees_and_back_every_0_4_s(float seconds, float degrees)
    {
        using var f = new DivingLevelFixture();   // its first frame started the swing
        float began = f.GameTime;
        // The 1e-4 keeps float rounding from costing an extra frame, which would sample the arrow
        // after it had turned back.
        Assert.True(f.H.StepUntil(() => f.GameTime - began >= seconds - 1e-4f, 200));
        float z = f.World.Arrow.EulerAngles.z;
        // Compares through DeltaAngle so that an angle just under 360° counts as close to 0°.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(z, degrees)) < 0.01f, $"{z}° at {seconds} s");
    }

    /// <summary>Game time after the start press at which a fade begins and ends, sampled a frame either side.</summary>
    [Theory]
    [InlineData("TextCanvas", 0f, 1f, 0f, 0.8f)]      // the praise text fades in over 0.8 s at once
    [InlineData("TextCanvas", 1f, 0f, 1.5f, 2f)]      // and out over 0.5 s after 1.5 s
    [InlineData("ArrowCanvas", 1f, 0f, 1f, 1.5f)]     // the arrow's panel fades out over 0.5 s after 1 s
    public void After_the_start_the_praise_text_and_the_arrow_panel_fade_on_time(string group, float from, float to, float begins, float ends)
    {
        using var f = new DivingLevelFixture();
        f.H.Step(10);
        var alpha = group == "TextCanvas" ? f.World.TextCanvas : f.World.ArrowCanvas;
        f.StartAt(40f);
        float pressed = f.GameTime;
        // Steps the running game up to the given time and returns the alpha there. It can't go
        // back, so calls must come in rising order of time.
        float At(float seconds)
        {
            Assert.True(f.H.StepUntil(() => f.GameTime - pressed >= seconds - 1e-4f, 400));
            return alpha.Alpha;
        }
        const float frame = 0.75f / 60f;
        // A fade that begins with the press has no earlier frame to sample. For the row from 1.5
        // to 2 s the four samples fall at 1.4875, 1.5125, 1.9875 and 2.0125 s.
        if (begins > 0f) Assert.Equal(from, At(begins - frame));
        Assert.InRange(At(begins + frame), MathF.Min(from, to) + 1e-3f, MathF.Max(from, to) - 1e-3f);
        // The margin is smaller than at the beginning because the value may already be very close
        // to its end, yet must not have reached it.
        Assert.InRange(At(ends - frame), MathF.Min(from, to) + 1e-5f, MathF.Max(from, to) - 1e-5f);
        Assert.Equal(to, At(ends + frame));
    }

    [Fact]
    public void The_start_press_reports_the_game_start_then_the_progression_start_and_gives_a_light_haptic()
    {
        using var f = new DivingLevelFixture();
        f.H.Step(10);
        var queue = AnalyticsChannel.Queue!;
        int before = queue.Count;
        int impacts = f.Runtime.Haptics.LightImpacts;

        f.StartAt(40f);

        // Skips the events queued before the press, so only those it added are compared, in order.
        // No step is run in between: the press itself must queue them. Peek's limit of 100 has to
        // cover the earlier events too.
        var events = queue.Peek(100).Skip(before).Select(e =>
        {
            using var json = System.Text.Json.JsonDocument.Parse(e.Json);
            var root = json.RootElement;
            return root.GetProperty("client").GetString() == "product"
                ? "product " + root.GetProperty("name").GetString()
                : "design " + root.GetProperty("status").GetString() + " " + root.GetProperty("progression").GetString();
        });
        Assert.Equal(new[] { "product game_start", "design start level_0" }, events);
        Assert.Equal(impacts + 1, f.Runtime.Haptics.LightImpacts);
    }

    [Fact]
    public void The_progress_bar_fills_as_the_camera_descends()
    {
        using var f = new DivingLevelFixture();
        // Both heights are read before the press, while the camera is still at its start.
        float startY = f.World.Camera.Node.Position.y, waterY = f.World.Water.Position.y;
        f.StartAt(40f);
        f.H.Step();
        Assert.True(f.World.UIProgress.Node.ActiveSelf);
        Assert.False(f.World.Level.Node.ActiveSelf);
        Assert.Equal(0.15f, f.World.UIProgress.Progress.FillAmount, 4);
        // The share of the way from the camera's start height to the water, plus 0.15; the camera follows
        // the divers after the bar is set, so the bar shows where the camera stood at the frame's start.
        for (int i = 0; i < 200; i++)
        {
            float y = f.World.Camera.Node.Position.y;
            f.H.Step();
            // A quarter of the way gives 0.25 + 0.15 = 0.4. The bar is therefore full once the
            // camera has covered 0.85 of the way.
            float expected = MathF.Abs(y - startY) / MathF.Abs(startY - waterY) + 0.15f;
            Assert.Equal(expected, f.World.UIProgress.Progress.FillAmount, 4);
        }
        f.StepUntilArea();
        float first = f.World.UIProgress.Progress.FillAmount;
        Assert.InRange(first, 0.16f, 0.9f);
        // Full by the time the divers reach the water.
        Assert.True(f.H.StepUntil(() => f.World.UIProgress.Progress.FillAmount >= 1f, 1600));
    }

    /// <summary>
    /// Stored level 2 is the first with a single diver; the test for stored level 1 below holds the
    /// other side of that limit.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void From_the_third_level_exactly_one_diver_dives_and_the_player_controls_it(int storedLevel)
    {
        int girl1Alone = 0;
        using var f = new DivingLevelFixture(storedLevel);
        // Reloads within one game, so that the choice of diver can differ from load to load.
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
        // Neither 0 nor 12: each of the two divers must have been the one chosen at least once.
        Assert.InRange(girl1Alone, 1, 11);
    }

    [Fact]
    public void At_the_first_levels_both_divers_dive_and_only_the_controlled_one_has_handles()
    {
        using var f = new DivingLevelFixture(storedLevel: 1);
        Assert.Equal(2, f.ActiveGirls.Count());
        Assert.Equal(2, f.World.Controls.Count);
        Assert.All(f.World.Controls, c => Assert.Same(f.World.Girl1, c.Girl));
    }
}
