using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>
/// What a tape adds to a frame: random fingers on the aquarium recorded to a tape (a digest every 60th frame),
/// and the digest of the diving level on its own. Both should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TapeBench
{
    Runtime _aquarium = null!, _diving = null!;
    TapeRecorder _recorder = null!;
    readonly StateDigest _digest = new();

    [GlobalSetup]
    public void Setup()
    {
        string data = Path.Combine(Path.GetTempPath(), "plunge-bench");
        _aquarium = new Runtime(GameCatalog.Create(), seed: 1, dataDir: data);
        _aquarium.LoadScene("aquarium");
        _aquarium.Input.Source = new RandomFingers(1, _aquarium);
        _recorder = new TapeRecorder(TextWriter.Null, _aquarium, 1, 1f / 60f, autoplay: false);
        _diving = new Runtime(GameCatalog.Create(), seed: 1, dataDir: data);
        _diving.LoadScene("diving");
        for (int i = 0; i < 600; i++)
        {
            RecordedFrame();
            _diving.Frame(1f / 60f);
        }
    }

    [Benchmark]
    public void RecordedFrame()
    {
        _recorder.Attach();
        _aquarium.Frame(1f / 60f);
        _recorder.EndFrame(1f / 60f);
    }

    [Benchmark]
    public ulong DivingDigest() => _digest.Of(_diving);

    [GlobalCleanup]
    public void Cleanup()
    {
        _aquarium.Dispose();
        _diving.Dispose();
    }
}
