/*
 * Times ConfigurationSpace.Bake when its evaluation budget covers the whole grid. Setup creates
 * one runtime, and Fresh reloads the scene before each iteration so that a bake never starts from
 * a finished texture. With an iteration setup, BenchmarkDotNet invokes the benchmark once per
 * iteration by default.
 */
using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>A whole 64³ bake of the configuration-space demo's arm in one go, upload included.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ConfigurationBakeBench
{
    Runtime _runtime = null!;
    ConfigurationSpace _space = null!;

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SceneCatalog();
        catalog.Register(new ConfigSpaceScene());
        _runtime = new Runtime(catalog);
    }

    [IterationSetup]
    public void Fresh()
    {
        _runtime.LoadScene("config-space");
        _space = _runtime.Find("Configuration Space")!.GetComponent<ConfigurationSpace>()!;
        // A zero budget lets the next frame start the scene without doing part of the bake.
        _space.evaluationsPerFrame = 0;
        _runtime.Frame(1f / 60f);
        // One evaluation per cell, 64 × 64 × 64 = 262,144, so a single Bake call can finish.
        _space.evaluationsPerFrame = ConfigurationSpace.resolution * ConfigurationSpace.resolution * ConfigurationSpace.resolution;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public bool FullBake()
    {
        _space.Bake();
        return _space.TextureComplete;
    }
}
