using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>Clouds drift and wrap round; spectators hop and come back down.</summary>
public class SceneryTests
{
    [Theory]
    // 2 units a second across −1 … 1 from 0.5: after 0.5 s it has passed the end by 0.5 and come in at the start.
    [InlineData(2f, 30, -0.5f)]
    // Slower, it is still on its way after 0.25 s.
    [InlineData(1f, 15, 0.75f)]
    // Backwards it wraps at the start: 0.5 − 2 × 1 s = −1.5, one span up is 0.5.
    [InlineData(-2f, 60, 0.5f)]
    public void A_drifting_cloud_comes_back_in_at_the_other_end(float speed, int frames, float x)
    {
        SceneryDrift? drift = null;
        using var h = new Headless(r =>
        {
            var cloud = r.CreateNode("Cloud");
            cloud.Position = new Vec3(0.5f, 3f, 2f);
            drift = cloud.AddComponent<SceneryDrift>();
            drift.Speed = speed;
            drift.Min = -1f;
            drift.Max = 1f;
        });
        h.Step(frames);
        var p = drift!.Node.Position;
        Assert.Equal(x, p.x, 3);
        Assert.Equal((3f, 2f), (p.y, p.z));
    }

    [Fact]
    public void A_spectator_hops_its_height_at_half_its_period_and_lands_where_it_stood()
    {
        SceneryBob? bob = null;
        using var h = new Headless(r =>
        {
            var fan = r.CreateNode("Fan");
            fan.Position = new Vec3(1f, 2f, 3f);
            bob = fan.AddComponent<SceneryBob>();
            bob.Height = 0.2f;
            bob.Period = 1f;
        });
        h.Step(30);
        Assert.Equal(2.2f, bob!.Node.Position.y, 3);
        h.Step(30);
        Assert.Equal(2f, bob.Node.Position.y, 3);
        Assert.Equal((1f, 3f), (bob.Node.Position.x, bob.Node.Position.z));
    }
}
