using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench.Bridge;

/// <summary>
/// The curve client's reply to one sample request with training data: 2048 × 21 + 10 evaluations of
/// the curve and about 41 000 numbers of text, built on the main thread within a frame (16.7 ms).
/// </summary>
[MemoryDiagnoser]
public class CurveReplyBench
{
    Runtime _runtime = null!;
    CurveFitting _curve = null!;

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SceneCatalog();
        catalog.Register("curve", r => _curve = r.CreateNode("Curve").AddComponent<CurveFitting>());
        _runtime = new Runtime(catalog, dataDir: Path.GetTempPath());
        _runtime.LoadScene("curve");
        _runtime.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public int BuildSampleReplyWithTrainingData() => _curve.BuildSampleReply().Length;
}
