using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.PlayScreens;

namespace Plunge.Tests;

/// <summary>The aquarium's goal: keep 3 fish safe for 30 s from the first tap.</summary>
public class AquariumGoalTests
{
    [Fact]
    public void The_clock_waits_for_the_first_tap_and_then_counts_down_from_30_seconds()
    {
        using var h = new Headless("aquarium");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step(300);
        Assert.Equal("30 s", Text(h, "Game UI/Counter/Clock"));
        // The fish safe now and the fish the goal needs, each named: "6/3" read as a fraction.
        Assert.Equal("SAFE 6 · NEED 3", Text(h, "Game UI/Counter/Safe"));
        Assert.Equal("LOST 0", Text(h, "Game UI/Counter/Lost"));
        Assert.Equal("none", h.Runtime.Summary.Get("result"));

        input.Tap(0, new Vec2(270f, 300f));
        h.Step(61);
        Assert.Equal("29 s", Text(h, "Game UI/Counter/Clock"));
        Assert.Equal("Keep 3 fish safe for 30 s!", Text(h, "Game UI/Goal"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_scripted_player_reaches_a_result_well_before_the_cap(int seed)
    {
        using var h = new Headless("aquarium", seed, autoplay: true);
        var goal = h.Runtime.Roots.Single(r => r.Name == "Aquarium Goal").GetComponent<AquariumGoal>()!;
        Assert.True(h.StepUntil(() => h.Runtime.Summary.Get("result") is "win" or "fail", 3000), "no result");
        var summary = h.Runtime.Summary;
        // What the counter says: "SAFE n · NEED 3".
        string counter = Text(h, "Game UI/Counter/Safe");
        Assert.EndsWith(" · NEED 3", counter);
        int safe = int.Parse(counter["SAFE ".Length..counter.IndexOf(' ', "SAFE ".Length)]);
        int score = int.Parse(summary.Get("score")!);
        if (summary.Get("result") == "win")
        {
            // The time is up with 3 or more fish safe: 10 points a fish.
            Assert.Equal(0f, goal.SecondsLeft);
            Assert.True(safe >= 3);
            Assert.Equal(10 * safe, score);
        }
        else
        {
            Assert.Equal("fail", summary.Get("result"));
            Assert.True(goal.SecondsLeft > 0f);
            // A point a whole second survived.
            Assert.Equal((int)MathF.Floor(30f - goal.SecondsLeft), score);
        }
        Assert.Equal(0, h.Runtime.ErrorCount);
    }
}
