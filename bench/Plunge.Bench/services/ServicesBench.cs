using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>What the game services cost per call: a cached lookup, a spawn, a durable store write, a queued event.</summary>
[MemoryDiagnoser]
public class ServicesBench
{
    Runtime _runtime = null!;
    KeyValueStore _store = null!;
    AnalyticsQueue _queue = null!;
    string _dir = null!;
    int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "plunge-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(GameCatalog.Create(), dataDir: _dir);
        _runtime.LoadScene("empty");
        _store = _runtime.Store;
        _store.SetInt("Level", 1);
        _queue = AnalyticsQueue.Open(Path.Combine(_dir, "analytics.db"));
        CResources.Load<SceneNode>("Fx/Splash");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _queue.Dispose();
        _runtime.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public SceneNode? CachedTemplateLookup() => CResources.Load<SceneNode>("Fx/Splash");

    /// <summary>A splash spawned and removed again within one (empty) frame.</summary>
    [Benchmark]
    public void SpawnAndRemoveSplash()
    {
        CResources.Instantiate("Fx/Splash", Vec3.zero, Quat.identity, null)!.Destroy();
        _runtime.Frame(0f);
    }

    [Benchmark]
    public int StoreRead() => _store.GetInt("Level");

    /// <summary>On disk when it returns: one SQLite commit with a full sync.</summary>
    [Benchmark]
    public void StoreWrite() => _store.SetInt("Level", ++_n);

    [Benchmark]
    public void QueueEvent()
    {
        string id = Guid.NewGuid().ToString("N");
        _queue.Append(id, "{\"id\":\"" + id + "\",\"name\":\"game_start\"}");
        if (_queue.Count >= 1000) _queue.RemoveThrough(long.MaxValue);
    }
}
