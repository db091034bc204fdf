using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>
/// One frame of particles through the ring field, each way against a plain loop of the one-particle kernel
/// (the baseline) in the same run: that kernel's parallel-for in batches of 2048, and the eight-wide step on one
/// thread and in parallel with the batch it picks from the count and the cores. The cores are the process's
/// (`taskset -c 0-3` gives the caller and three workers).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(SpeedupConfig))]
public class ParticleJobBench
{
    sealed class SpeedupConfig : ManualConfig
    {
        public SpeedupConfig()
        {
            AddColumn(StatisticColumn.Median, StatisticColumn.P95, SpeedupColumn.Median, SpeedupColumn.P95);
            // Each count its own group, with its own baseline.
            AddLogicalGroupRules(BenchmarkLogicalGroupRule.ByParams);
        }
    }

    [Params(10230, 102300)]
    public int Count;

    Runtime _runtime = null!;
    ParticleData _data;
    ParticleJob _job;
    WideParticleData _wideData;
    WideParticleJob _wide;
    int _groups, _wideBatch;

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SceneCatalog();
        catalog.Register("bench", r => r.CreateNode("Field").AddComponent<VectorField>());
        _runtime = new Runtime(catalog);
        _runtime.LoadScene("bench");
        _runtime.Frame(1f / 60f);
        var field = _runtime.Find("Field")!.GetComponent<VectorField>()!;
        _data = new ParticleData(Count, new GameRandom(1));
        _job = new ParticleJob(_data, field.field);
        _wideData = new WideParticleData(Count, new GameRandom(1));
        _wide = new WideParticleJob(_wideData, field.field);
        _groups = WideParticleJob.GroupCount(Count);
        _wideBatch = WideParticles.BatchSize(Count, Environment.ProcessorCount);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _data.Dispose();
        _wideData.Dispose();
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

    [Benchmark]
    public void WideSequential()
    {
        var job = _wide;
        for (int i = 0; i < _groups; i++) job.Execute(i);
    }

    [Benchmark]
    public void WideParallel() => ParallelFor.Run(_wide, _groups, _wideBatch);
}
