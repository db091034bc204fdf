/*
 * Drives a headless runtime for twelve frames and checks the text `FrameAllocations` writes about
 * them. A `Stepper` component runs a callback on each update, and that callback allocates, logs,
 * stores or wakes a second thread depending on the shared `frame` counter. Each step must sit
 * between `BeginFrame` and `EndFrame`, and the report is read once the loop is over.
 */
using System.Text.RegularExpressions;
using Plunge.Core;
using Plunge.Desktop;

namespace Plunge.Tests;

/// <summary>What the headless allocation report counts: frames past each load's warm-up, on every thread, events named.</summary>
[Collection(SerialCollection.Name)] // counts every thread of the process: a test beside it would be counted too
public sealed class FrameAllocationsTests
{
    sealed class Stepper : Behaviour
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }

    [Fact]
    public void Frames_after_each_loads_warm_up_are_counted_on_every_thread_and_those_that_log_or_save_are_named()
    {
        int frame = 0;
        // Storing the arrays in a captured variable makes them escape, so they really are
        // allocated on the heap.
        object? kept = null;
        using var go = new SemaphoreSlim(0);
        using var done = new ManualResetEventSlim(false);
        var worker = new Thread(() =>
        {
            go.Wait();
            kept = new byte[4000];
            done.Set();
        });
        // Started before the measured loop, so the cost of creating the thread falls outside the
        // counted frames.
        worker.Start();
        using var h = new Headless(r => r.CreateNode("Stepper").AddComponent<Stepper>().OnUpdate = () =>
        {
            if (frame == 5) kept = new byte[1000];
            if (frame == 6) Log.Info($"frame {frame}");
            if (frame == 7) r.Store.SetInt("probe", frame);
            if (frame == 8)
            {
                // The frame waits until the worker has made its array, which puts those 4000 bytes
                // inside frame 8.
                go.Release();
                done.Wait();
            }
        });
        // With a warm-up of 3, frames 4 to 10 count, which makes the 7 in the last line.
        var report = new FrameAllocations(h.Runtime, 3);
        for (frame = 1; frame <= 12; frame++)
        {
            report.BeginFrame();
            h.Step();
            report.EndFrame(frame);
            if (frame == 10) h.Runtime.ReloadScene();
        }
        var text = new StringWriter();
        report.Report(text);
        worker.Join();

        var said = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Four frames with allocations, 5 to 8, and the total; frames 4, 9 and 10 must add no
        // line.
        Assert.True(said.Length == 5, text.ToString());
        Assert.Matches(@"^allocations: frame 5 1\d\d\d B$", said[0]);
        Assert.Matches(@"^allocations: frame 6 \d+ B logged$", said[1]);
        Assert.Matches(@"^allocations: frame 7 \d+ B stored$", said[2]);
        Assert.True(int.Parse(Regex.Match(said[3], @"^allocations: frame 8 (\d+) B$").Groups[1].Value) >= 4000, said[3]);
        // Frames 1-3 warm the first load up, 11 and 12 the reload.
        Assert.Equal("allocations: 7 frames counted, " + Regex.Matches(text.ToString(), @"frame \d+ (\d+) B").Sum(m => long.Parse(m.Groups[1].Value)) + " B in 4 frames", said[4]);
    }
}
