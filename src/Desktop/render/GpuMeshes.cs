using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// Core meshes uploaded to the GPU, refreshed when their version changes and freed when they have not
/// been drawn for a while (the scene that used them is gone).
/// </summary>
sealed unsafe class GpuMeshes : IDisposable
{
    const int EvictAfterFrames = 300;
    const int MaxVertices = ushort.MaxValue;

    sealed class Entry
    {
        public Raylib_cs.Mesh Mesh;
        public int Version;
        public int LastUsed;
    }

    readonly Dictionary<Core.Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<Core.Mesh> _refused = new(ReferenceEqualityComparer.Instance);
    readonly List<Core.Mesh> _stale = new();
    int _frame;

    /// <summary>The two triangles an instanced outline (a rod) is drawn on, corners at ±1.</summary>
    public static readonly Core.Mesh OutlineQuad = new(
        [new Vec3(-1f, -1f, 0f), new Vec3(1f, -1f, 0f), new Vec3(1f, 1f, 0f), new Vec3(-1f, 1f, 0f)], [0, 1, 2, 0, 2, 3],
        name: "outline quad");

    /// <summary>For instanced draws: a shared round shape is drawn at <see cref="Core.Mesh.SharedCoarse"/>; any other mesh is itself.</summary>
    public bool TryGetCoarse(Core.Mesh mesh, out Raylib_cs.Mesh gpu) => TryGet(AtDetail(mesh, MeshDetail.Coarse), out gpu);

    /// <summary>The mesh drawn at <paramref name="detail"/>: a shared primitive's coarse or tiny copy; any other mesh is itself.</summary>
    public static Core.Mesh AtDetail(Core.Mesh mesh, MeshDetail detail)
    {
        if (detail == MeshDetail.Full || mesh.Primitive is not { } type || mesh != Core.Mesh.Shared(type)) return mesh;
        return detail == MeshDetail.Coarse ? Core.Mesh.SharedCoarse(type) : Core.Mesh.SharedTiny(type);
    }

    /// <summary>The uploaded mesh, or false for one the GPU cannot take (logged once).</summary>
    public bool TryGet(Core.Mesh mesh, out Raylib_cs.Mesh gpu)
    {
        if (_entries.TryGetValue(mesh, out var e))
        {
            if (e.Version != mesh.Version) Refresh(mesh, e);
            e.LastUsed = _frame;
            gpu = e.Mesh;
            return true;
        }
        gpu = default;
        if (mesh.Vertices.Length > MaxVertices || mesh.Triangles.Length == 0)
        {
            if (_refused.Add(mesh))
                Log.Warning($"[render] {mesh} cannot be drawn: 1 to {MaxVertices} vertices and at least one triangle");
            return false;
        }
        e = new Entry { Mesh = Upload(mesh), Version = mesh.Version, LastUsed = _frame };
        _entries[mesh] = e;
        gpu = e.Mesh;
        return true;
    }

    static Raylib_cs.Mesh Upload(Core.Mesh mesh)
    {
        int n = mesh.Vertices.Length;
        var m = new Raylib_cs.Mesh(n, mesh.Triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        fixed (Vec3* v = mesh.Vertices) Buffer.MemoryCopy(v, m.Vertices, n * 12, n * 12);
        fixed (Vec3* v = mesh.Normals) Buffer.MemoryCopy(v, m.Normals, n * 12, n * 12);
        fixed (Vec2* v = mesh.Uv) Buffer.MemoryCopy(v, m.TexCoords, n * 8, n * 8);
        var tris = mesh.Triangles;
        for (int i = 0; i < tris.Length; i++) m.Indices[i] = (ushort)tris[i];
        Raylib.UploadMesh(ref m, true);
        return m;
    }

    static void Refresh(Core.Mesh mesh, Entry e)
    {
        int n = mesh.Vertices.Length;
        fixed (Vec3* v = mesh.Vertices)
        {
            Buffer.MemoryCopy(v, e.Mesh.Vertices, n * 12, n * 12);
            Raylib.UpdateMeshBuffer(e.Mesh, Raylib_cs.Mesh.VboIdIndexVertices, v, n * 12, 0);
        }
        fixed (Vec3* v = mesh.Normals)
        {
            Buffer.MemoryCopy(v, e.Mesh.Normals, n * 12, n * 12);
            Raylib.UpdateMeshBuffer(e.Mesh, Raylib_cs.Mesh.VboIdIndexNormals, v, n * 12, 0);
        }
        e.Version = mesh.Version;
    }

    /// <summary>Once per frame: frees meshes nobody drew for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % EvictAfterFrames != 0) return;
        _stale.Clear();
        foreach (var (mesh, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            Raylib.UnloadMesh(_entries[mesh].Mesh);
            _entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib.UnloadMesh(e.Mesh);
        _entries.Clear();
    }
}
