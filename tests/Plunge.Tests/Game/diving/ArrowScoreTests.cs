using Plunge.Game;

namespace Plunge.Tests;

/// <summary>Bounds of the scoring window beside the scene cases of the controller's tests.</summary>
public class ArrowScoreTests
{
    [Theory]
    [InlineData(35.01f, 2, 0.1f, 0.1f)]
    [InlineData(0f, 1, 0.25f, 0.1f)]
    [InlineData(100f, 1, 0.1f, 0.25f)]
    public void The_angle_gives_points_and_delays(float z, int points, float controlled, float others)
    {
        var score = ArrowScore.Of(z);
        Assert.Equal(points, score.Points);
        Assert.Equal(controlled, score.DelayFor(underControl: true));
        Assert.Equal(others, score.DelayFor(underControl: false));
    }
}
