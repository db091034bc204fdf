using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>What a player hears through a dive, and when.</summary>
public class DivingSoundTests
{
    [Theory]
    [InlineData(0, 0)] // two divers
    [InlineData(1, 4)] // one diver
    public void A_won_dive_clicks_whooshes_dings_splashes_and_ends_on_confetti_and_the_jingle(int seed, int storedLevel)
    {
        using var h = new Headless("diving", seed, autoplay: true);
        if (storedLevel > 0)
        {
            h.Runtime.Store.SetInt("Level", storedLevel);
            h.Runtime.ReloadScene();
        }
        var audio = h.Runtime.Audio;
        var world = GameWorld._instance!;
        Assert.True(audio.Total == 0, audio.Last);

        Assert.True(h.StepUntil(() => world.Started, 600));
        int divers = world.Girls.Count;
        Assert.Equal(storedLevel >= 2 ? 1 : 2, divers);
        Assert.Equal((1, 1, 0), (audio.Count("click"), audio.Count("praise"), audio.Count("whoosh")));

        Assert.True(h.StepUntil(() => audio.Count("whoosh") == divers, 120));
        // Each splash is heard on the frame its diver reaches the water and leaves the level's list.
        int splashes = 0;
        while (h.Runtime.Summary.Get("result") == "none")
        {
            int before = world.Girls.Count;
            h.Step();
            if (world.Girls.Count < before) splashes += before - world.Girls.Count;
            Assert.Equal(splashes, audio.Count("splash"));
            Assert.True(h.Runtime.Summary.Get("result") != "none" || audio.Count("win") == 0);
        }
        Assert.Equal(divers, splashes);
        // Three areas, each posed with two handles: a ding for each good pose, a praise after each area.
        Assert.Equal((6, 4), (audio.Count("ding"), audio.Count("praise")));
        Assert.Equal((1, 1, 0), (audio.Count("win"), audio.Count("confetti"), audio.Count("fail")));
    }

    [Fact]
    public void A_dive_with_no_good_pose_ends_on_the_fail_sting_without_confetti()
    {
        using var h = new Headless("diving");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step(5);
        GameWorld._instance!.OnStart();
        Assert.True(h.StepUntil(() => h.Runtime.Summary.Get("result") != "none", 3000));
        var audio = h.Runtime.Audio;
        Assert.Equal((0, 1, 0, 0), (audio.Count("win"), audio.Count("fail"), audio.Count("confetti"), audio.Count("ding")));
    }
}
