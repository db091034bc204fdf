/*
 * Setup loads the aquarium, runs one frame and collects the components of every node that carries
 * a GameCreature. The benchmark then walks that fixed list and reads each member through
 * WatchedType; no frame runs in between.
 */
using BenchmarkDotNet.Attributes;
using Plunge.Core;
using Plunge.Desktop;
using Plunge.Game;

namespace Plunge.Bench;

/// <summary>
/// What the open component panels read each frame: every member of every component of the aquarium's
/// creatures, through the inspector's cached accessors. Allocated bytes should read 0.
/// </summary>
[MemoryDiagnoser]
public class WorkbenchMembersBench
{
    Runtime _runtime = null!;
    readonly List<Component> _components = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(GameCatalog.Create(), dataDir: Path.Combine(Path.GetTempPath(), "plunge-bench-inspector"));
        _runtime.LoadScene("aquarium");
        _runtime.Frame(1f / 60f);
        var creatures = new List<GameCreature>();
        foreach (var root in _runtime.Roots) root.GetComponentsInChildren(creatures);
        foreach (var c in creatures) _components.AddRange(c.Node.Components);
        // Looks every type up once beforehand, so filling the accessor cache isn't counted in the
        // measured allocations.
        foreach (var c in _components) WatchedType.Of(c.GetType());
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public float ReadEveryMember()
    {
        // Folding every read into a returned sum keeps the reads from being dropped; the total
        // itself means nothing.
        float sum = 0f;
        // The kind chooses the type argument, because reading a float or vector as object would
        // box it and allocate. Remaining kinds are read as object and add 1 when not null.
        foreach (var c in _components)
            foreach (var m in WatchedType.Of(c.GetType()).Members)
                sum += m.Kind switch
                {
                    MemberKind.Float => m.Get<float>(c),
                    MemberKind.Int => m.Get<int>(c),
                    MemberKind.Bool => m.Get<bool>(c) ? 1f : 0f,
                    MemberKind.Enum => m.GetEnumIndex(c),
                    MemberKind.Color => m.Get<Color>(c).r,
                    MemberKind.Vec2 => m.Get<Vec2>(c).x,
                    MemberKind.Vec3 => m.Get<Vec3>(c).x,
                    MemberKind.String => m.Get<string?>(c)?.Length ?? 0,
                    _ => m.Get<object?>(c) == null ? 0f : 1f,
                };
        return sum;
    }
}
