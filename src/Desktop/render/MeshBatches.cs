using System.Numerics;
using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// A frame's opaque mesh draws gathered into runs that one instanced draw can take: the same mesh, shader and
/// texture, and the same material values but for the colour, which each instance carries in its transform's
/// bottom row (a model matrix's is always 0, 0, 0, 1; the batched vertex stage puts it back). Runs keep the order
/// of their first draw; a draw that may not be merged is a run of its own. The storage is kept from frame to frame.
/// </summary>
sealed class MeshBatches
{
    public struct Run
    {
        public Core.Mesh Mesh;
        /// <summary>The first draw's material: every value but the colour holds for the whole run.</summary>
        public Core.Material Material;
        public Mat4 World;
        public int Start, Count;
        internal int NextAlike;
        internal bool Merges;
    }

    readonly record struct Key(Core.Mesh Mesh, string Shader, Texture? Texture);

    readonly Dictionary<Key, int> _firstAlike = new();
    Run[] _runs = new Run[64];
    int[] _runOf = new int[256];
    Matrix4x4[] _items = new Matrix4x4[256], _instances = new Matrix4x4[256];
    int _runCount, _itemCount;

    public int RunCount => _runCount;

    public ref readonly Run this[int i] => ref _runs[i];

    /// <summary>The run's instance transforms, each with its draw's colour in the bottom row.</summary>
    public ReadOnlySpan<Matrix4x4> Instances(in Run run) => _instances.AsSpan(run.Start, run.Count);

    public void Clear()
    {
        _firstAlike.Clear();
        _runCount = _itemCount = 0;
    }

    /// <summary>One draw; <paramref name="merges"/> false keeps it out of every other draw's run.</summary>
    public void Add(Core.Mesh mesh, Core.Material material, in Mat4 world, bool merges)
    {
        int run = merges ? FindAlike(mesh, material) : -1;
        if (run < 0)
        {
            run = _runCount;
            if (run == _runs.Length) Array.Resize(ref _runs, run * 2);
            _runs[_runCount++] = new Run { Mesh = mesh, Material = material, World = world, NextAlike = -1, Merges = merges };
            if (merges)
            {
                var key = new Key(mesh, material.Shader, material.MainTexture);
                if (_firstAlike.TryGetValue(key, out int first))
                {
                    while (_runs[first].NextAlike >= 0) first = _runs[first].NextAlike;
                    _runs[first].NextAlike = run;
                }
                else _firstAlike[key] = run;
            }
        }
        _runs[run].Count++;
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _itemCount * 2);
            Array.Resize(ref _runOf, _itemCount * 2);
        }
        var m = Convert.ToMatrix(world);
        var c = material.Color;
        m.M41 = c.r;
        m.M42 = c.g;
        m.M43 = c.b;
        m.M44 = c.a;
        _items[_itemCount] = m;
        _runOf[_itemCount++] = run;
    }

    /// <summary>After the last draw: lays each run's instances side by side.</summary>
    public void Finish()
    {
        if (_instances.Length < _itemCount) _instances = new Matrix4x4[_items.Length];
        int start = 0;
        for (int r = 0; r < _runCount; r++)
        {
            _runs[r].Start = start;
            start += _runs[r].Count;
            _runs[r].Count = 0;
        }
        for (int i = 0; i < _itemCount; i++)
        {
            ref var run = ref _runs[_runOf[i]];
            _instances[run.Start + run.Count++] = _items[i];
        }
    }

    int FindAlike(Core.Mesh mesh, Core.Material material)
    {
        if (!_firstAlike.TryGetValue(new Key(mesh, material.Shader, material.MainTexture), out int run)) return -1;
        for (; run >= 0; run = _runs[run].NextAlike)
            if (SameBesidesColor(_runs[run].Material, material)) return run;
        return -1;
    }

    /// <summary>Whether two materials hand their shader the same values, the colour aside.</summary>
    internal static bool SameBesidesColor(Core.Material a, Core.Material b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Floats.Count != b.Floats.Count || a.Ints.Count != b.Ints.Count || a.Colors.Count != b.Colors.Count) return false;
        foreach (var (name, v) in a.Floats)
            if (!b.HasProperty(name) || !b.GetFloat(name).Equals(v)) return false;
        foreach (var (name, v) in a.Ints)
            if (!b.HasProperty(name) || b.GetInt(name) != v) return false;
        foreach (var (name, v) in a.Colors)
            if (name != Core.Material.ColorProperty && (!b.HasProperty(name) || b.GetColor(name) != v)) return false;
        return true;
    }
}
