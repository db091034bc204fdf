using Plunge.Core;

namespace Plunge.Tests;

/// <summary>
/// Once a scene has warmed up, its frames allocate nothing on the game thread: the learner scenes too, and
/// under random fingers (a third finger first coming down late in a run included).
/// </summary>
[Collection(SerialCollection.Name)] // counts the game thread's allocations; beside other games it has read a few bytes more
public sealed class RandomFingerAllocationTests
{
    [Theory]
    [InlineData("learner-curve")]
    [InlineData("learner-ik")]
    public void A_learner_scene_with_no_peer_allocates_nothing_after_warm_up(string scene)
    {
        PythonPeer.PointLearnersAtTheTestPort();
        using var h = new Headless(scene);
        h.Step(600);
        var report = AllocatingFrames(h, 300);
        Assert.True(report.Count == 0, string.Join("\n", report));
    }

    [Theory]
    [InlineData("empty")]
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
    [InlineData("learner-curve")]
    [InlineData("learner-ik")]
    public void Random_fingers_after_warm_up_allocate_nothing(string scene)
    {
        PythonPeer.PointLearnersAtTheTestPort();
        using var h = new Headless(scene, seed: 2);
        h.Runtime.Input.Source = new RandomFingers(2, h.Runtime);
        h.Step(1200);
        var report = AllocatingFrames(h, 1800);
        Assert.True(report.Count == 0, string.Join("\n", report));
    }

    /// <summary>
    /// The frames among the next <paramref name="frames"/> that allocate on the game thread, leaving out those that
    /// load another scene or write a log line (both allocate by design).
    /// </summary>
    static List<string> AllocatingFrames(Headless h, int frames)
    {
        var report = new List<string>();
        for (int frame = 0; frame < frames; frame++)
        {
            string scene = h.Runtime.SceneName;
            int lines = Log.Lines.Length;
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Step();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated > 0 && Log.Lines.Length == lines && h.Runtime.SceneName == scene)
                report.Add($"frame {frame} of {scene}: {allocated} B");
        }
        return report;
    }
}
