using System.Text.RegularExpressions;

namespace Plunge.Tests;

/// <summary>
/// Every scene, played by seeded random fingers in the executable (where nothing else runs), allocates nothing
/// on any thread once each scene it reaches has warmed up: the first splash, the result, a retry and whatever
/// the fingers open on the way included. A frame that writes a log line or saves to the store is let off (the
/// line's text and the database write are made for that event); the run names those frames.
/// </summary>
[Collection(SerialCollection.Name)] // a busy machine makes the runtime add threads, which allocates in the measured process
public sealed class AllThreadAllocationTests
{
    // A second after a load: every behaviour has started and the first layout, bindings and reserved effects are
    // made, while nothing a level does later (a splash, a result, the pause menu) has happened yet.
    const int WarmUpFrames = 60;
    const int Seed = 3;
    const int LearnerFrames = 120_000;

    [Theory]
    [InlineData("home")]
    [InlineData("home", 4)] // the process's first press off the interface comes just after the warm-up
    [InlineData("aquarium")]
    [InlineData("aquarium", 12)] // the first effect the process destroys ends after the warm-up
    [InlineData("aquarium", 5)] // its fingers reach the shape level and pick the process's first star well after its load
    [InlineData("ccdik")]
    [InlineData("config-space")]
    [InlineData("constraints")]
    [InlineData("diving")]
    [InlineData("diving", 12)] // its fingers bring the first splash of the process well after a warm-up
    [InlineData("diving-replay")]
    [InlineData("empty")]
    [InlineData("fabrik")]
    [InlineData("hand")]
    [InlineData("particles")]
    [InlineData("particles-large")]
    [InlineData("plane-ray")]
    [InlineData("random-movement")]
    [InlineData("render-stress")]
    [InlineData("services")]
    [InlineData("shape")]
    [InlineData("vector-field")]
    // Long enough (about three seconds) for the channel to try again, once a second, to reach the learner that
    // is not there.
    [InlineData("learner-curve", Seed, LearnerFrames)]
    [InlineData("learner-ik", Seed, LearnerFrames)]
    public void Random_fingers_allocate_nothing_on_any_thread_after_warm_up(string scene, int seed = Seed, int frames = 6000)
    {
        var (silent, counted, _) = Allocating(scene, seed, frames);
        Assert.True(silent.Count == 0, string.Join("\n", silent));
        Assert.True(counted > 3000, $"only {counted} frames were past a warm-up");
    }

    [SkippableTheory]
    [InlineData("learner-curve")]
    [InlineData("learner-ik")]
    public void A_learner_scene_beside_an_idle_learner_allocates_nothing_on_any_thread_after_warm_up(string scene)
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        // It sends nothing but a PING every 100 ms, which the channel answers.
        using var learner = PythonPeer.Pair(heartbeatMs: 100);
        var (silent, counted, lines) = Allocating(scene, Seed, LearnerFrames);
        Assert.Contains("[zmq] learner connected", lines);
        Assert.True(silent.Count == 0, string.Join("\n", silent));
        Assert.True(counted > 3000, $"only {counted} frames were past a warm-up");
    }

    static (List<string> Silent, int Counted, string[] Lines) Allocating(string scene, int seed, int frames)
    {
        var (lines, counted) = Run(scene, seed, frames);
        var silent = lines.Where(l => l.StartsWith("allocations: frame ", StringComparison.Ordinal) && !l.EndsWith(" logged", StringComparison.Ordinal)
                                      && !l.EndsWith(" stored", StringComparison.Ordinal) || l.EndsWith(" more frames", StringComparison.Ordinal)).ToList();
        return (silent, counted, lines);
    }

    /// <summary>Standard error of the run and how many frames were counted past a warm-up.</summary>
    static (string[] Lines, int Counted) Run(string scene, int seed, int frames)
    {
        string dir = TempDir.Create();
        try
        {
            // The tiered compiler's background worker allocates now and then as it recompiles, whatever the game
            // does; the game's code is measured as it runs once compiled for good.
            var (code, _, err) = PlungeProcess.Run(
                ["--scene", scene, "--headless", "--fingers", "random", "--seed", seed.ToString(), "--frames", frames.ToString(),
                 "--allocations", WarmUpFrames.ToString(), "--data-dir", dir],
                new Dictionary<string, string?> { ["DOTNET_TieredCompilation"] = "0" });
            Assert.True(code == 0, string.Join("\n", err));
            var total = err.Select(l => Regex.Match(l, @"^allocations: (\d+) frames counted")).Single(m => m.Success);
            return (err, int.Parse(total.Groups[1].Value));
        }
        finally { TempDir.Delete(dir); }
    }
}
