using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>
/// The particle job of <see cref="ParticleJobBench"/> once per 60 fps frame: each run starts 1/60 s after
/// the one before, as in the game, so workers that fall asleep between frames show in the figure.
/// </summary>
[MemoryDiagnoser]
[GcForce(false)] // a forced collection before each run would stretch the frame
[InvocationCount(1)]
[WarmupCount(30)]
[IterationCount(120)]
public class ParticleJobPacedBench
{
    const int Count = 10230;

    Runtime _runtime = null!;
    ParticleData _data;
    ParticleJob _job;

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SceneCatalog();
        catalog.Register("bench", r => r.CreateNode("Field").AddComponent<VectorField>());
        _runtime = new Runtime(catalog);
        _runtime.LoadScene("bench");
        _runtime.Frame(1f / 60f);
        var field = _runtime.Find("Field")!.GetComponent<VectorField>()!.field;
        _data = new ParticleData(Count, new GameRandom(1));
        _job = new ParticleJob(_data, field);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _data.Dispose();
        _runtime.Dispose();
    }

    static readonly long FrameTicks = Stopwatch.Frequency / 60;
    long _frameStart;

    [IterationSetup]
    public void RestOfTheFrame()
    {
        long due = _frameStart + FrameTicks;
        while (due - Stopwatch.GetTimestamp() > Stopwatch.Frequency / 500) Thread.Sleep(1);
        while (Stopwatch.GetTimestamp() < due) Thread.SpinWait(20);
        _frameStart = Stopwatch.GetTimestamp();
    }

    [Benchmark(Baseline = true)]
    public void Sequential()
    {
        var job = _job;
        for (int i = 0; i < Count; i++) job.Execute(i);
    }

    [Benchmark]
    public void Parallel() => ParallelFor.Run(_job, Count, 2048);
}
