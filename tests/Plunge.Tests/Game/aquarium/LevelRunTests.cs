/*
 * Runs whole scenes under autoplay for 3600 steps, a minute of play, to find errors that short
 * tests miss. The second test also sorts the aquarium's creatures by where their nodes ended up
 * and compares its own counts with the summary.
 */
using Plunge.Game;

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
        Assert.NotNull(h.Runtime.Summary.Get(field));
    }

    [Fact]
    public void After_a_minute_of_the_aquarium_player_the_summary_says_where_every_creature_is()
    {
        using var h = new Headless("aquarium", autoplay: true);
        // The creatures are collected before play starts, because a swallowed one is destroyed and
        // could not be found among the roots afterwards.
        var creatures = new List<GameCreature>();
        foreach (var root in h.Runtime.Roots) root.GetComponentsInChildren(creatures);
        Assert.Equal(7, creatures.Count);
        h.Step(3600);
        Assert.Equal(0, h.Runtime.ErrorCount);

        // Read from what a player sees: gone or in a mouth, on a line, on the floor, or swimming in the tank.
        int eaten = 0, hooked = 0, fallen = 0, alive = 0;
        foreach (var c in creatures)
        {
            var n = c.Node;
            // The mouth is tested before the hook: a fish in the mouth of a hooked shark has both
            // above it and counts as eaten.
            if (n.IsDestroyed || n.GetComponentInParent<GameSharkMouth>() != null) eaten++;
            else if (n.GetComponentInParent<GameHook>() != null) hooked++;
            else if (n.Position.y < -5f) fallen++;
            else
            {
                Assert.True(MathF.Abs(n.Position.x) < 3.2f && n.Position.y > -2.4f && n.Position.y < 2f, $"{n.Name} at {n.Position}");
                alive++;
            }
        }
        // Without at least one creature of each fate, the comparison below would prove little.
        Assert.True(eaten > 0 && hooked > 0 && fallen > 0, $"eaten {eaten} hooked {hooked} fallen {fallen}");
        var summary = h.Runtime.Summary;
        Assert.Equal(($"{alive}", $"{eaten}", $"{hooked}", $"{fallen}"),
            (summary.Get("alive"), summary.Get("eaten"), summary.Get("hooked"), summary.Get("fallen")));
    }
}
