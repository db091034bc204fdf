/*
 * Measures the cost of one runtime frame while 500 tweens run. Setup registers Build as a scene,
 * loads it and runs one frame before measuring starts. The benchmark then steps the same runtime
 * by 1/60 s per call, so tween state carries over from call to call until Cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Plunge.Core;

namespace Plunge.Bench;

/// <summary>One frame of a scene whose only work is 500 running tweens of every kind.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    const int Tweens = 500;
    Runtime _runtime = null!;
    /// <summary>
    /// Shared by the float tweens: each reads it through its getter and overwrites it through its
    /// setter.
    /// </summary>
    float _value;

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SceneCatalog();
        catalog.Register("tweens", Build);
        _runtime = new Runtime(catalog, dataDir: Path.GetTempPath());
        _runtime.LoadScene("tweens");
        _runtime.Frame(1f / 60f);
    }

    void Build(Runtime r)
    {
        for (int i = 0; i < Tweens; i++)
        {
            var node = r.CreateNode("N" + i);
            // The remainder deals the kinds out evenly: 0 and 1 come up 84 times, 2 to 5 come up
            // 83 times.
            Tween t = (i % 6) switch
            {
                0 => r.Tweens.Move(node, new Vec3(i, 1f, 0f), 1f),
                1 => r.Tweens.Rotate(node, new Vec3(0f, 0f, 100f), 0.4f),
                2 => r.Tweens.RotateLocal(node, new Vec3(0f, 0f, 360f), 0.8f, RotateMode.Full),
                3 => r.Tweens.Scale(node, new Vec3(2f, 2f, 2f), 0.5f).SetEase(Ease.InOutBounce),
                4 => r.Tweens.Fade(node.AddComponent<AlphaGroup>(), 0f, 0.5f),
                _ => r.Tweens.Float(() => _value, v => _value = v, 1f, 1f).SetEase(Ease.OutBounce),
            };
            t.SetYoyo(); // endless, so every measured frame runs all 500
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void FrameOf500Tweens() => _runtime.Frame(1f / 60f);
}
