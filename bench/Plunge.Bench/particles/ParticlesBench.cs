/*
 * Times Particles.Step called directly, without the rest of the frame. Setup runs again for each
 * Count, and the scene builder copies that value into the component.
 */
using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>One frame of the Verlet particles streaming past the distance-field obstacle.</summary>
[MemoryDiagnoser]
public class ParticlesBench
{
    Runtime _runtime = null!;
    Particles _particles = null!;

    [Params(100, 2000)] public int Count;

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SceneCatalog();
        catalog.Register("bench", r =>
        {
            var field = r.CreateNode("Obstacle").AddComponent<ParticleDistanceField>();
            field.Node.LocalScale = Vec3.one * 0.4f;
            _particles = r.CreateNode("Particles").AddComponent<Particles>();
            // Set in the builder, ahead of the first frame, so the component starts with its final
            // settings.
            _particles.numParticles = Count;
            _particles.drag = 0.02f;
            _particles.modifier = field;
        });
        _runtime = new Runtime(catalog);
        _runtime.LoadScene("bench");
        // Lets the components start before the benchmark calls Step itself.
        _runtime.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Step() => _particles.Step();
}
