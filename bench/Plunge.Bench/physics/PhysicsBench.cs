using BenchmarkDotNet.Attributes;
using Plunge.Core;

namespace Plunge.Bench;

/// <summary>
/// One physics step of 200 kinematic trigger bodies swimming through a tank of water volumes, each moved
/// by move-to-position every step, so contacts begin and end all the time.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    const int Bodies = 200;

    Runtime _runtime = null!;
    Rigidbody[] _bodies = null!;

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SceneCatalog();
        catalog.Register("bench", Build);
        _runtime = new Runtime(catalog, seed: 1, dataDir: Path.Combine(Path.GetTempPath(), "plunge-bench"));
        _runtime.LoadScene("bench");
        for (int i = 0; i < 200; i++) Step(); // warm: contact lists and sets at their working size
    }

    void Build(Runtime r)
    {
        for (int i = 0; i < 8; i++)
        {
            var water = r.CreateNode("Water");
            water.Position = new Vec3(i * 12f, 0f, 0f);
            var box = water.AddComponent<BoxCollider>();
            box.Size = new Vec3(8f, 6f, 8f);
            box.IsTrigger = true;
        }
        _bodies = new Rigidbody[Bodies];
        for (int i = 0; i < Bodies; i++)
        {
            var fish = r.CreateNode("Fish");
            fish.Position = new Vec3(i * 0.5f, (i % 7) - 3f, (i % 5) - 2f);
            var sphere = fish.AddComponent<SphereCollider>();
            sphere.IsTrigger = true;
            sphere.Radius = 0.4f;
            var body = fish.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            _bodies[i] = body;
        }
    }

    [Benchmark]
    public int Step()
    {
        for (int i = 0; i < _bodies.Length; i++)
        {
            Vec3 p = _bodies[i].Position;
            p.x = (p.x + 0.15f) % 96f;
            _bodies[i].MovePosition(p);
        }
        _runtime.Physics.Step(0.02f);
        return _runtime.Physics.ContactCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
