using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>
/// One headless frame (1/60 s) of the diving level: waiting (arrow swinging, divers idling) and posing (the
/// scripted player dragging handles in slow motion, rigs at full weight; the first area is made to last).
/// </summary>
[MemoryDiagnoser]
public class DivingFrameBench
{
    const float FrameTime = 1f / 60f;
    Runtime _runtime = null!;

    [GlobalSetup(Target = nameof(Waiting))]
    public void SetupWaiting()
    {
        _runtime = Load(autoplay: false);
        for (int i = 0; i < 120; i++) _runtime.Frame(FrameTime);
    }

    [GlobalSetup(Target = nameof(Posing))]
    public void SetupPosing()
    {
        _runtime = Load(autoplay: true);
        var world = GameWorld._instance!;
        world.Area0.Time = float.MaxValue;
        while (world.ActiveArea == null) _runtime.Frame(FrameTime);
        for (int i = 0; i < 30; i++) _runtime.Frame(FrameTime);
    }

    static Runtime Load(bool autoplay)
    {
        var dir = Path.Combine(Path.GetTempPath(), "plunge-bench-diving");
        var runtime = new Runtime(GameCatalog.Create(), seed: 1, dataDir: dir) { Autoplay = autoplay };
        runtime.LoadScene("diving");
        return runtime;
    }

    [Benchmark]
    public void Waiting() => _runtime.Frame(FrameTime);

    [Benchmark]
    public void Posing() => _runtime.Frame(FrameTime);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
