/*
 * Steps scenes headless and compares this thread's allocated-byte counter before and after a span
 * of frames. The counter is cumulative and a garbage collection does not lower it, so one
 * short-lived object in the span is enough to fail. It covers the calling thread only, so
 * allocations on other threads go unseen.
 */
using Plunge.Core;

namespace Plunge.Tests;

/// <summary>
/// Once a scene has warmed up, its frames allocate nothing on the game thread.
/// </summary>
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
    [InlineData("render-stress")]
    public void Frames_after_warm_up_allocate_nothing(string scene)
    {
        using var h = new Headless(scene);
        h.Step(600);
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        // A scene broken by an error might also allocate nothing, so zero bytes counts only
        // together with zero errors.
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void The_dive_result_and_its_confetti_allocate_nothing_once_shown()
    {
        using var h = new Headless("diving", autoplay: true);
        Assert.True(h.StepUntil(() => h.Runtime.Summary.Get("result") == "win", 3000), "the scripted dive should win");
        // Read after the win, so the polling above, with its lambda, stays out of the measured
        // frames.
        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }
}
