/*
 * Plays the aquarium scene headless and checks the runtime's audio counts against what the
 * creatures do. One test lets autoplay bring about a bite and follows its sound and camera shake;
 * the other scripts a swim tap and a leap tap and waits for the plop.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class AquariumSoundTests
{
    [Fact]
    public void A_bite_is_heard_on_its_frame_and_shakes_the_view_for_a_third_of_a_second()
    {
        using var h = new Headless("aquarium", autoplay: true);
        var shark = h.Runtime.Find("Great Shark")!.GetComponent<GameShark>()!;
        var camera = h.Runtime.MainCamera!;
        Assert.Equal(camera.Node.Position, camera.ViewPosition);
        Assert.True(h.StepUntil(() => shark.Bites > 0, 3600), "no bite");
        Assert.Equal(1, h.Runtime.Audio.Count("bite"));
        h.Step();
        Assert.True(Vec3.Distance(camera.Node.Position, camera.ViewPosition) > 0.001f);
        Assert.True(Vec3.Distance(camera.Node.Position, camera.ViewPosition) <= 0.15f * MathF.Sqrt(2f)); // 0.15 at most each way
        h.Step(21); // 0.35 s after the bite
        Assert.Equal(camera.Node.Position, camera.ViewPosition);
        h.Step(600);
        // Ten more seconds of play may bring further bites, so the counts are compared with each
        // other and not with a fixed number.
        Assert.Equal(shark.Bites, h.Runtime.Audio.Count("bite"));
    }

    [Fact]
    public void A_creature_plops_back_into_the_water_after_a_leap()
    {
        using var h = new Headless("aquarium");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step(10);
        input.Tap(0, new Vec2(270f, 300f));   // swim
        h.Step(30);
        Assert.Equal(0, h.Runtime.Audio.Count("plop"));
        input.Tap(0, new Vec2(270f, 300f));   // leap
        Assert.True(h.StepUntil(() => h.Runtime.Audio.Count("plop") > 0, 240), "no plop within 4 s of a leap");
        // The return from a leap has its own sound, so the splash count must stay at zero.
        Assert.Equal(0, h.Runtime.Audio.Count("splash"));
    }
}
