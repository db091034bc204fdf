using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>What the player sees of the growing body: arms on it, not in it; the puff in front of it.</summary>
public class ShapeLookTests
{
    [Fact]
    public void At_full_growth_each_arm_rests_on_the_ball_instead_of_sinking_into_it()
    {
        using var h = new Headless("shape", seed: 3, autoplay: true);
        var shape = h.Runtime.Find("Body")!.GetComponent<DShapeIncrease>()!;
        Assert.True(h.StepUntil(() => shape.Progress >= 1f, 1200), "the body never grew full");
        h.Step(70); // the last step's bounce settles
        var body = h.Runtime.Find("Body")!;
        foreach (var name in new[] { "Arm L", "Arm R" })
        {
            var skin = h.Runtime.Find(name)!.Find("Skin")!;
            // The ball's radius is 1.2 and a swollen arm's 0.45 × 0.65: its middle sits beyond the surface.
            float d = Vec3.Distance(skin.Position, body.Position);
            Assert.True(d > 1.25f, $"{name}'s middle is {d} from the body's, inside the ball of 1.2");
        }
    }

    [Fact]
    public void The_growth_puff_appears_on_the_near_side_of_the_body()
    {
        using var h = new Headless("shape", seed: 3, autoplay: true);
        var body = h.Runtime.Find("Body")!;
        var shape = body.GetComponent<DShapeIncrease>()!;
        Assert.True(h.StepUntil(() => shape.Steps >= 1, 1200), "no growth step");
        var puff = h.Runtime.Find("Booty")!.Children.First(c => c.Name.StartsWith("Poof", StringComparison.Ordinal));
        // The camera looks from z = -12: nearer than the ball's front (1.2 out) is in front of it.
        Assert.True(puff.Position.z < body.Position.z - 1.2f, $"the puff at z {puff.Position.z}, the body at {body.Position.z}");
    }
}
