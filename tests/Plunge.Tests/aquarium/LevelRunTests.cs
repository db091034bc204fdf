/*
 * Runs whole scenes on autoplay for 3600 steps, sixty to the second, and judges them by error
 * count and summary fields.
 */
namespace Plunge.Tests;

/// <summary>The two tap-driven levels played by their scripted players for a minute.</summary>
public class LevelRunTests
{
    [Theory]
    [InlineData("aquarium", "alive")]
    [InlineData("shape", "steps")]
    public void Autoplay_plays_a_minute_without_errors(string scene, string field)
    {
        using var h = new Headless(scene, autoplay: true);
        h.Step(3600);
        Assert.Equal(0, h.Runtime.ErrorCount);
        // A field that is present shows the scene's own summary was filled in, whatever its value.
        Assert.NotNull(h.Runtime.Summary.Get(field));
    }

    [Fact]
    public void The_aquarium_player_wakes_the_creatures_and_the_shark_feeds()
    {
        using var h = new Headless("aquarium", autoplay: true);
        h.Step(3600);
        Assert.True(int.Parse(h.Runtime.Summary.Get("eaten")!) > 0);
    }
}
