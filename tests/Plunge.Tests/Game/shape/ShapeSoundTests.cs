/*
 * Plays the shape level by script for 1200 frames and checks after each one that the sounds
 * counted so far match the growth so far, so a missing, late or doubled sound fails in the frame
 * where it happens.
 */
using Plunge.Game;

namespace Plunge.Tests;

public class ShapeSoundTests
{
    [Fact]
    public void Every_growth_swells_audibly_and_the_sixth_drag_step_pops_the_confetti()
    {
        using var h = new Headless("shape", autoplay: true);
        var shape = h.Runtime.Find("Body")!.GetComponent<DShapeIncrease>()!;
        var audio = h.Runtime.Audio;
        for (int frame = 0; frame < 1200; frame++)
        {
            // Taken before the frame, so that the check below can recognise the one frame in which
            // the sixth step falls.
            int steps = shape.Steps;
            h.Step();
            // Drag steps, and stars past the tenth, grow the body; each growth is one swell.
            Assert.Equal(shape.Steps + Math.Max(0, shape.Stars - 10), audio.Count("swell"));
            if (steps < 6 && shape.Steps >= 6) Assert.Equal(1, audio.Count("confetti"));
            if (shape.Steps < 6) Assert.Equal(0, audio.Count("confetti"));
        }
        Assert.True(shape.Steps >= 6);
        // Still one at the end: later drag steps must not play it again.
        Assert.Equal(1, audio.Count("confetti"));
    }
}
