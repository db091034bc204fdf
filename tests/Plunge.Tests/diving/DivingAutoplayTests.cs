/*
 * Plays the diving scene headless for a fixed number of frames, with the scripted player and
 * without any press, and reads the outcome from the run summary.
 */
using Plunge.Game;

namespace Plunge.Tests;

public class DivingAutoplayTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_scripted_player_starts_on_two_points_poses_every_area_and_wins(int seed)
    {
        using var h = new Headless("diving", seed, autoplay: true);
        h.Step(2400);
        Assert.Equal("win", h.Runtime.Summary.Get("result"));
        // The start gives 2 points and three areas give 2 each: 2 + 6 = 8.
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
