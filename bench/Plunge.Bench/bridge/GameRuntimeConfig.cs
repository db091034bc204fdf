using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;

namespace Plunge.Bench.Bridge;

/// <summary>
/// The executable's garbage-collector setting (objects up to 2 MB stay out of the large object
/// heap), so the bridge's large strings are measured the way the game runs them.
/// </summary>
public sealed class GameRuntimeConfig : ManualConfig
{
    public GameRuntimeConfig() =>
        AddJob(Job.Default.WithEnvironmentVariables(new EnvironmentVariable("DOTNET_GCLOHThreshold", "0x200000")));
}
