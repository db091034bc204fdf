using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>
/// One headless frame (1/60 s) of the home screen: left alone, and with a finger held on the DIVE button
/// (it is laid out squashed every frame). Neither should allocate.
/// </summary>
[MemoryDiagnoser]
public class HomeFrameBench
{
    const float FrameTime = 1f / 60f;
    Runtime _runtime = null!;

    [GlobalSetup(Target = nameof(Idle))]
    public void SetupIdle() => _runtime = Load(held: false);

    [GlobalSetup(Target = nameof(Held))]
    public void SetupHeld() => _runtime = Load(held: true);

    static Runtime Load(bool held)
    {
        var dir = Path.Combine(Path.GetTempPath(), "plunge-bench-home");
        var runtime = new Runtime(GameCatalog.Create(), seed: 1, dataDir: dir);
        var fingers = new ScriptedInput();
        runtime.Input.Source = fingers;
        runtime.LoadScene("home");
        for (int i = 0; i < 30; i++) runtime.Frame(FrameTime);
        if (held)
        {
            var dive = runtime.Roots.First(r => r.Name == "UI").Find("DIVE")!;
            fingers.Down(0, runtime.Ui.ScreenCenter(dive)!.Value);
        }
        for (int i = 0; i < 30; i++) runtime.Frame(FrameTime);
        return runtime;
    }

    [Benchmark]
    public void Idle() => _runtime.Frame(FrameTime);

    [Benchmark]
    public void Held() => _runtime.Frame(FrameTime);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
