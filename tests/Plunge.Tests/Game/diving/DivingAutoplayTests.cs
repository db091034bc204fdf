/*
 * Lets the built-in player run the whole level and reads the outcome from the run's summary, so
 * one test covers arrow, poses, finish and scoring together. A second test shows that nothing is
 * decided until the start is pressed.
 */
using Plunge.Game;

namespace Plunge.Tests;

public class DivingAutoplayTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    [InlineData(1, 4)] // one diver, either of the two
    [InlineData(2, 4)]
    [InlineData(4, 4)]
    public void The_scripted_player_starts_on_two_points_poses_every_area_and_wins(int seed, int storedLevel)
    {
        using var h = new Headless("diving", seed, autoplay: true);
        if (storedLevel > 0)
        {
            h.Runtime.Store.SetInt("Level", storedLevel);
            // The level is stored after the scene has loaded, so the scene must load again to
            // start on it.
            h.Runtime.ReloadScene();
        }
        h.Step(2400);
        Assert.Equal("win", h.Runtime.Summary.Get("result"));
        // 2 points from the arrow and 6 from the poses, expected with one diver as well as with
        // two.
        Assert.Equal("8", h.Runtime.Summary.Get("score"));
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void Without_a_start_press_there_is_no_result()
    {
        using var h = new Headless("diving");
        h.Step(600);
        Assert.Equal(("0", "none"), (h.Runtime.Summary.Get("score"), h.Runtime.Summary.Get("result")));
        Assert.False(GameWorld._instance!.Started);
    }
}
