/*
 * Calls the button handlers and UpdatePlayback directly on a bare GameWorld, so no scene or input
 * takes part. A button fixes the destination in _fastValue and raises _fast; each update then
 * moves Progress until the destination is reached and _fast drops.
 */
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>The replay's playback arithmetic, on a controller outside any scene.</summary>
public class ReplaySeekTests
{
    [Theory]
    [InlineData("pause", 1.3f, 2f)]
    [InlineData("pause", 2f, 2f)]
    [InlineData("forward", 1.3f, 3f)]
    [InlineData("forward", 2f, 3f)]
    [InlineData("back", 1.3f, 0f)]
    [InlineData("back", 2f, 1f)]
    public void A_seek_lands_exactly_on_a_whole_number(string button, float from, float destination)
    {
        var world = new GameWorld { Progress = from };
        switch (button)
        {
            case "pause": world.OnPause(); break;
            case "forward": world.OnForward(); break;
            default: world.OnBack(); break;
        }
        Assert.Equal(destination, world._fastValue);
        Assert.True(world._fast);

        // PlaySpeed 10, seeking ×3: 1/30 s of game time; at 1/80 s a frame the factor reaches 1 in the third frame.
        const float dt = 1f / 80f;
        world.UpdatePlayback(dt);
        world.UpdatePlayback(dt);
        Assert.True(world._fast);
        // A seek from 2 to 2 has no distance to cover, so there only _fast shows that it is
        // running.
        if (from != destination) Assert.NotEqual(destination, world.Progress);
        world.UpdatePlayback(dt);
        Assert.False(world._fast);
        Assert.Equal(destination, world.Progress);
        // One more frame shows that the position stands after landing.
        world.UpdatePlayback(dt);
        Assert.Equal(destination, world.Progress);
    }

    [Fact]
    public void Playing_advances_at_play_speed_and_stops_seeking()
    {
        var world = new GameWorld { Progress = 1f };
        // Starts a seek first, so that OnPlay has one to cancel.
        world.OnForward();
        world.OnPlay();
        Assert.False(world._fast);
        // 1 + 10 × 0.05 = 1.5.
        world.UpdatePlayback(0.05f);
        Assert.Equal(1.5f, world.Progress, 5);
    }
}
