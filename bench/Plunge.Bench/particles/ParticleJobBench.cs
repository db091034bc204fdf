/*
 * Times one job in two ways, with the sequential loop as the baseline that the parallel ratio is
 * taken against. Setup loads a scene only to obtain a VectorField, then builds the particle data
 * and the job around it.
 */
using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>One frame of 10230 particles through the ring field: the parallel-for against a plain loop of the same kernel.</summary>
[MemoryDiagnoser]
public class ParticleJobBench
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
        // The frame comes before field.field is read, so that the component has started.
        _runtime.Frame(1f / 60f);
        var field = _runtime.Find("Field")!.GetComponent<VectorField>()!;
        _data = new ParticleData(Count, new GameRandom(1));
        _job = new ParticleJob(_data, field.field);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The particle data was created here and not by the scene, so it is disposed separately
        // from the runtime.
        _data.Dispose();
        _runtime.Dispose();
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
