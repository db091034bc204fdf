/*
 * Pins down what FrameTimes reports about the frames given to Add, each a total followed by its
 * update, render and present parts, all in milliseconds. Summary and DescribeLast are checked
 * against exact text, and the per-frame path against the thread's allocation counter. The last
 * test runs the real program in a window and parses the summary it prints; real timings vary, so
 * it checks how the numbers relate, not their values.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Plunge.Desktop;

namespace Plunge.Tests;

public class FrameTimesTests
{
    [Fact]
    public void Summary_gives_median_p95_p99_max_and_the_mean_parts_without_the_first_ten_frames()
    {
        var times = new FrameTimes();
        // Were one of these slow frames counted, the maximum below would be 500 ms.
        for (int i = 0; i < 10; i++) times.Add(500f, 100f, 100f, 100f);
        // 1..200 ms in a shuffled order: the ranks are 101, 191, 199 and 200, the mean 100.5; each part a share of it.
        for (int i = 0; i < 200; i++)
        {
            // 37 and 200 share no factor, so each value from 1 to 200 comes up once: i = 0, 1 and
            // 6 give 1, 38 and 23.
            float ms = (i * 37 % 200) + 1;
            times.Add(ms, ms * 0.1f, ms * 0.2f, ms * 0.3f);
        }
        Assert.Equal("frame-time frames=200 median=101.00ms p95=191.00ms p99=199.00ms max=200.00ms " +
            "mean=100.50ms update=10.05ms render=20.10ms present=30.15ms", times.Summary());
    }

    [Fact]
    public void Summary_of_a_run_too_short_to_measure_says_so()
    {
        var times = new FrameTimes();
        // Ten frames are the boundary: all are left out, so none remain to summarise.
        for (int i = 0; i < 10; i++) times.Add(16f, 1f, 2f, 3f);
        Assert.Equal("frame-time frames=0", times.Summary());
    }

    [Fact]
    public void The_overlay_line_shows_the_last_frame_and_its_three_parts()
    {
        var times = new FrameTimes();
        // Differs from the next frame in each number, so an average or a stale frame would show.
        times.Add(30f, 3f, 3f, 3f);
        times.Add(16.72f, 0.24f, 1.06f, 5.31f);
        var sb = new StringBuilder();
        times.DescribeLast(sb);
        Assert.Equal("frame 16.7 ms: update 0.2, render 1.1, present 5.3", sb.ToString());
    }

    [Fact]
    public void Adding_a_frame_and_writing_the_overlay_line_allocate_nothing()
    {
        var times = new FrameTimes();
        var sb = new StringBuilder(128);
        // One round before the count starts keeps first-call allocations out of it.
        times.Add(16f, 1f, 2f, 3f);
        times.DescribeLast(sb.Clear());
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            times.Add(16.7f + i, 0.2f, 1.1f, 5.3f);
            times.DescribeLast(sb.Clear());
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>The line tools/frametimes.sh reads, from real frames of a level in the window.</summary>
    [SkippableFact]
    public void A_window_run_prints_frame_times_whose_parts_fit_in_the_mean_frame()
    {
        using var x = XServer.Start();
        Skip.If(x == null, XServer.MissingReason);
        string exe = Path.Combine(AppContext.BaseDirectory, "Plunge.dll");
        Skip.IfNot(File.Exists(exe), $"the Plunge executable is not beside the tests ({exe})");
        string dir = TempDir.Create();
        try
        {
            string stdout = x!.RunToEnd(x.Program("dotnet", [exe, "--scene", "diving", "--frames", "40", "--data-dir", dir]));
            // Of the 40 frames run, the first ten are left out, hence 30.
            var m = Regex.Match(stdout, @"^frame-time frames=30 median=([0-9.]+)ms p95=([0-9.]+)ms p99=([0-9.]+)ms max=([0-9.]+)ms " +
                @"mean=([0-9.]+)ms update=([0-9.]+)ms render=([0-9.]+)ms present=([0-9.]+)ms$", RegexOptions.Multiline);
            Assert.True(m.Success, stdout);
            double Field(int i) => double.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
            double mean = Field(5), update = Field(6), render = Field(7), present = Field(8);
            Assert.True(Field(1) <= Field(2) && Field(2) <= Field(3) && Field(3) <= Field(4), m.Value);
            // Each printed to the hundredth: the three roundings may add 0.015.
            Assert.True(update + render + present <= mean + 0.015, m.Value);
            // A level's frame submits draws and swaps buffers: neither part can be nothing.
            Assert.True(render > 0 && present > 0, m.Value);
        }
        finally
        {
            TempDir.Delete(dir);
        }
    }
}
