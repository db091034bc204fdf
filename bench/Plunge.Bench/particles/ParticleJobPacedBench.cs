using System.Diagnostics;
using BenchmarkDotNet.Attributes;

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
public class ParticleJobPacedBench : ParticleJobBench
{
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
}
