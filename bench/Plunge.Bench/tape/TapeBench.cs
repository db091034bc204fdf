using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>
/// What a tape adds to a frame: random fingers on the aquarium recorded to a tape (a digest every 60th frame),
/// and the digest of the diving level on its own, and of the scenes whose arrays it hashes: ten thousand particles
/// (current and previous positions), the hundred thousand of particles-large and the 64³ configuration-space
/// volume. None should allocate.
/// </summary>
[MemoryDiagnoser]
public class TapeBench
{
    Runtime _aquarium = null!, _diving = null!, _field = null!, _space = null!, _large = null!;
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
        _field = new Runtime(GameCatalog.Create(), seed: 1, dataDir: data);
        _field.LoadScene("vector-field");
        _space = new Runtime(GameCatalog.Create(), seed: 1, dataDir: data);
        _space.LoadScene("config-space");
        _large = new Runtime(GameCatalog.Create(), seed: 1, dataDir: data);
        _large.LoadScene("particles-large");
        for (int i = 0; i < 600; i++)
        {
            RecordedFrame();
            _diving.Frame(1f / 60f);
            _field.Frame(1f / 60f);
            _space.Frame(1f / 60f);
            _large.Frame(1f / 60f);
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

    [Benchmark]
    public ulong VectorFieldDigest() => _digest.Of(_field);

    [Benchmark]
    public ulong ConfigSpaceDigest() => _digest.Of(_space);

    [Benchmark]
    public ulong ParticlesLargeDigest() => _digest.Of(_large);

    [GlobalCleanup]
    public void Cleanup()
    {
        _aquarium.Dispose();
        _diving.Dispose();
        _field.Dispose();
        _space.Dispose();
        _large.Dispose();
    }
}
