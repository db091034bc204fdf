/*
 * Follows one autoplayed run of the shape level from its title to its result and compares what the
 * screen shows with the state of DShapeIncrease and the run's summary. The order matters: the grab
 * time is noted in the frame where the hint disappears, since the level's own clock is checked
 * against it at the end.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.PlayScreens;

namespace Plunge.Tests;

/// <summary>The shape level's meter, star counter, title and timed result.</summary>
public class ShapeProgressTests
{
    [Fact]
    public void The_title_stays_until_the_body_is_grabbed_and_the_result_gives_the_time_from_then()
    {
        using var h = new Headless("shape", seed: 3, autoplay: true);
        h.Step(10);
        Assert.True(Shown(h, "Canvas/Hint"));
        Assert.Equal("STARS 0/18", Text(h, "Game UI/Stars"));
        Assert.Equal(0f, Node(h, "Game UI/Meter/Fill").GetComponent<Image>()!.FillAmount);
        // The scripted player grabs the body half a second in.
        Assert.True(h.StepUntil(() => !Shown(h, "Canvas/Hint"), 60));
        float grabbed = h.Runtime.Time.TimeSinceStart;
        h.Step(300);
        var shape = h.Runtime.Find("Body")!.GetComponent<DShapeIncrease>()!;
        // Compared without a tolerance: the meter must show this frame's progress, even in the
        // middle of a bounce.
        Assert.Equal(shape.Progress, Node(h, "Game UI/Meter/Fill").GetComponent<Image>()!.FillAmount);
        Assert.Equal($"STARS {shape.Stars}/18", Text(h, "Game UI/Stars"));

        Assert.True(h.StepUntil(() => h.Runtime.Summary.Get("result") == "full", 5000));
        float seconds = h.Runtime.Time.TimeSinceStart - grabbed;
        string time = h.Runtime.Summary.Get("time")!;
        Assert.Matches(@"^\d+\.\d\d$", time);
        // The tolerance of 0.02 s covers one frame (about 0.0167 s), and the rounding to two
        // decimals.
        Assert.Equal(seconds, float.Parse(time, System.Globalization.CultureInfo.InvariantCulture), 0.02f);
        Assert.True(Shown(h, "Game UI/Result"));
        Assert.Equal($"TIME {time} s", Text(h, "Game UI/Result/Card/Score"));
        // Headless made a new data folder for this run, so there is no earlier time to beat and
        // this one is the best.
        Assert.Equal(time, h.Runtime.Summary.Get("best"));
    }
}
