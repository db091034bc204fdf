/*
 * Measures the managed bytes allocated on the calling thread while warmed-up scenes run, and
 * requires zero. Each test first steps past loading and first-use work, then measures through
 * AllocatedOver, which brackets the steps with the runtime's per-thread counter. Tests whose play
 * includes logged events measure one frame at a time and excuse only frames that added a log line.
 * Most also check that the expected play took place, so that an idle scene can't pass for a frugal
 * one.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>
/// Once a scene has warmed up, its frames allocate nothing on the game thread.
/// </summary>
[Collection(SerialCollection.Name)] // counts the game thread's allocations; beside other games it has read a few bytes more
public sealed class SteadyAllocationTests
{
    [Theory]
    [InlineData("home")]
    [InlineData("empty")]
    [InlineData("diving")]
    [InlineData("diving-replay")]
    [InlineData("aquarium")]
    [InlineData("shape")]
    [InlineData("services")]
    [InlineData("constraints")]
    [InlineData("hand")]
    [InlineData("fabrik")]
    [InlineData("ccdik")]
    [InlineData("config-space")]
    [InlineData("plane-ray")]
    [InlineData("random-movement")]
    [InlineData("particles")]
    [InlineData("vector-field")]
    [InlineData("particles-large")]
    [InlineData("render-stress")]
    public void Frames_after_warm_up_allocate_nothing(string scene)
    {
        // Without autoplay or scripted input, this covers the scene left to itself.
        using var h = new Headless(scene);
        h.Step(600);
        // The figure is stored before any assertion runs, so the assertions' own allocations stay
        // outside the window.
        long allocated = AllocatedOver(h, 300);
        Assert.Equal(0L, allocated);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Theory]
    [InlineData("home")]
    [InlineData("diving")]
    [InlineData("aquarium")]
    [InlineData("shape")]
    [InlineData("particles")]
    [InlineData("vector-field")]
    [InlineData("render-stress")]
    public void Frames_that_assemble_the_draw_list_allocate_nothing_after_warm_up(string scene)
    {
        using var h = new Headless(scene);
        // Being static it can capture nothing, so no closure is built for the calls inside the
        // measured loop.
        static void render() { }
        // Calls Frame with a render callback rather than Step, so that the draw list is assembled
        // as well. Warm-up takes the same path as the measurement; otherwise first-use costs of
        // drawing would be counted.
        for (int i = 0; i < 600; i++) h.Runtime.Frame(Headless.FrameTime, render);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) h.Runtime.Frame(Headless.FrameTime, render);
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        var list = h.Runtime.DrawList;
        // Guards against an empty pass: a draw list with nothing in it would also cost nothing to
        // assemble.
        Assert.True(list.Meshes.Length + list.InstancedBatches.Count + list.InterfaceItems.Count > 0, "the scene should draw something");
    }

    [Fact]
    public void The_dive_result_and_its_confetti_allocate_nothing_once_shown()
    {
        using var h = new Headless("diving", autoplay: true);
        // Stops as soon as the win is recorded, so the 120 measured frames are those right after
        // the result.
        Assert.True(h.StepUntil(() => h.Runtime.Summary.Get("result") == "win", 3000), "the scripted dive should win");
        long allocated = AllocatedOver(h, 120);
        Assert.Equal(0L, allocated);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void The_shape_levels_poofs_spawn_without_allocating_once_the_first_has_finished()
    {
        using var h = new Headless("shape", seed: 3, autoplay: true);
        h.Step(400);
        int poofs = h.Runtime.Audio.Count(Sound.Swell);
        // The result (its best and coins stored, the coins logged) is the one frame that may.
        var silentButAllocating = new List<string>();
        // Steps singly, so that an allocation is tied to its own frame; one total over all 620
        // frames could not be matched with the log lines that excuse it.
        for (int frame = 401; frame <= 1020; frame++)
        {
            int lines = Log.Lines.Length;
            long allocated = AllocatedOver(h, 1);
            // The message is built after the measurement has closed, so reporting one frame
            // doesn't count against the next.
            if (allocated > 0 && Log.Lines.Length == lines) silentButAllocating.Add($"frame {frame}: {allocated} B");
        }
        Assert.Empty(silentButAllocating);
        Assert.True(h.Runtime.Audio.Count(Sound.Swell) - poofs >= 3, "the level should have puffed at least three times meanwhile");
        Assert.Equal("full", h.Runtime.Summary.Get("result"));
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void The_shape_levels_first_puff_after_its_load_allocates_nothing()
    {
        using var h = new Headless("shape", seed: 3, autoplay: true);
        h.Step(60);
        var silentButAllocating = new List<string>();
        int puffedAt = -1;
        // Runs until the first puff and then 30 frames more, to cover its whole effect: a puff
        // seen at frame 200 ends the loop after frame 230.
        for (int frame = 61; puffedAt < 0 || frame <= puffedAt + 30; frame++)
        {
            // Bounds the loop, which would otherwise never end if no puff came.
            Assert.True(frame < 1000, "the scripted player should grow the body");
            int lines = Log.Lines.Length;
            long allocated = AllocatedOver(h, 1);
            if (allocated > 0 && Log.Lines.Length == lines) silentButAllocating.Add($"frame {frame}: {allocated} B");
            if (puffedAt < 0 && h.Runtime.Audio.Count(Sound.Swell) > 0) puffedAt = frame;
        }
        Assert.Empty(silentButAllocating);
    }

    [Fact]
    public void A_retried_dives_areas_poofs_splashes_and_result_allocate_only_on_frames_that_write_a_log_line()
    {
        using var h = new Headless("diving", autoplay: true);
        // The first dive is the warm-up: it plays through to the result, so the effects on the way
        // have been used once before the retry is measured.
        Assert.True(h.StepUntil(() => h.Runtime.Summary.Get("result") == "win", 3000), "the first dive should win");
        h.Runtime.ReloadScene();
        // The divers are in flight, short of the first area.
        h.Step(400);
        // Counts taken here are subtracted later, so sounds from before the measured stretch don't
        // satisfy the checks.
        int splashes = h.Runtime.Audio.Count(Sound.Splash), poofs = h.Runtime.Audio.Count(Sound.Ding);
        var silentButAllocating = new List<string>();
        for (int frame = 401; frame <= 1600; frame++)
        {
            int lines = Log.Lines.Length;
            long allocated = AllocatedOver(h, 1);
            if (allocated > 0 && Log.Lines.Length == lines) silentButAllocating.Add($"frame {frame}: {allocated} B");
        }
        Assert.Empty(silentButAllocating);
        Assert.Equal("win", h.Runtime.Summary.Get("result"));
        Assert.Equal(2, h.Runtime.Audio.Count(Sound.Splash) - splashes);
        Assert.True(h.Runtime.Audio.Count(Sound.Ding) - poofs >= 4, "the handles should have puffed on their targets");
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Theory]
    [InlineData("diving")]
    [InlineData("aquarium")]
    [InlineData("shape")]
    public void Pausing_and_resuming_a_level_again_allocates_nothing(string scene)
    {
        using var h = new Headless(scene);
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step(60);
        // The menu's first showing lays it out; every later one finds it as it was.
        PauseAndResume(h, input);
        // Only the second round is asserted; the first one's return value is dropped.
        Assert.Equal(0L, PauseAndResume(h, input));
        Assert.False(h.Runtime.Paused);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    /// <summary>Esc opens the pause menu, Esc again closes it; what the frames between allocate.</summary>
    static long PauseAndResume(Headless h, ScriptedInput input)
    {
        // The key press itself falls outside the measured window; only the two frames that respond
        // to it are counted.
        input.PressKey("Escape");
        long allocated = AllocatedOver(h, 2);
        Assert.True(h.Runtime.Paused, "Esc should pause the level");
        input.PressKey("Escape");
        return allocated + AllocatedOver(h, 2);
    }

    /// <summary>What the main thread allocates while the scene plays <paramref name="frames"/> frames.</summary>
    static long AllocatedOver(Headless h, int frames)
    {
        // The counter covers the current thread alone, so work done on other threads doesn't show
        // in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(frames);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
