/*
 * Times one trilinear sample at a fixed position in a field whose vectors are offsets from (0.5,
 * 0.5, 0.5); the node's 30° turn keeps its matrices from being the identity.
 */
using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Bench;

[MemoryDiagnoser]
public class TrilinearSampleBench
{
    VectorFieldStruct _field;
    Vec3 _position = new(0.37f, 0.61f, 0.42f);

    [GlobalSetup]
    public void Setup()
    {
        var node = new SceneNode("Field") { Rotation = Quat.Euler(0f, 30f, 0f) };
        _field = new VectorFieldStruct(Vec3.one, node.LocalToWorld, node.WorldToLocal, 10, c => c - new Vec3(0.5f, 0.5f, 0.5f));
    }

    [GlobalCleanup]
    public void Cleanup() => _field.Dispose();

    [Benchmark]
    public Vec3 TrilinearSample() => _field.trilinearSample(_position);
}
