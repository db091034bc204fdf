namespace Plunge.Core;

/// <summary>
/// Triangles with per-vertex normals and texture coordinates. Front faces wind clockwise seen from outside.
/// Vertices may be edited in place (a deformer does); <see cref="MarkChanged"/> tells the renderer to upload again.
/// Primitive sizes: cube 1, sphere diameter 1, capsule and cylinder 2 high with radius 0.5 along y, plane 10×10 on xz.
/// </summary>
public sealed class Mesh
{
    // By shape, written once under the lock and read without it: the renderer asks for them every draw. Arrays,
    // since a dictionary keyed by an enum makes its comparer by reflection and the JIT at the first scene's load.
    const int Shapes = (int)PrimitiveType.Plane + 1;
    static readonly Mesh?[] _shared = new Mesh?[Shapes], _coarse = new Mesh?[Shapes], _tiny = new Mesh?[Shapes];
    static readonly Lock _building = new();

    public Mesh(Vec3[] vertices, int[] triangles, Vec3[]? normals = null, Vec2[]? uv = null, string name = "Mesh")
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': {triangles.Length} indices is not a whole number of triangles");
        foreach (int i in triangles)
            if ((uint)i >= (uint)vertices.Length)
                throw new ArgumentException($"mesh '{name}': index {i} outside its {vertices.Length} vertices");
        if (normals != null && normals.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': {normals.Length} normals for {vertices.Length} vertices");
        if (uv != null && uv.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': {uv.Length} texture coordinates for {vertices.Length} vertices");
        Name = name;
        Vertices = vertices;
        Triangles = triangles;
        Uv = uv ?? new Vec2[vertices.Length];
        Normals = normals ?? new Vec3[vertices.Length];
        if (normals == null) RecalculateNormals();
    }

    public string Name { get; set; }

    /// <summary>The shape this mesh was made as; null for a custom mesh.</summary>
    public PrimitiveType? Primitive { get; private set; }

    public Vec3[] Vertices { get; }
    public Vec3[] Normals { get; }
    public Vec2[] Uv { get; }
    public int[] Triangles { get; }

    /// <summary>Rises with every change, so the renderer knows when to upload the vertices again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Replaces every vertex position; a span of another length is refused with a log line.</summary>
    public void SetVertices(ReadOnlySpan<Vec3> vertices)
    {
        if (vertices.Length != Vertices.Length)
        {
            Log.Warning($"mesh '{Name}': {vertices.Length} vertices given for {Vertices.Length}; left unchanged");
            return;
        }
        vertices.CopyTo(Vertices);
        MarkChanged();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        Array.Clear(Normals);
        for (int t = 0; t < Triangles.Length; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            Vec3 n = Vec3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += n;
            Normals[b] += n;
            Normals[c] += n;
        }
        for (int i = 0; i < Normals.Length; i++) Normals[i] = Normals[i].Normalized;
        MarkChanged();
    }

    /// <summary>An independent copy (vertices, normals, coordinates and triangles).</summary>
    public Mesh Copy() => new((Vec3[])Vertices.Clone(), (int[])Triangles.Clone(), (Vec3[])Normals.Clone(),
        (Vec2[])Uv.Clone(), Name)
    { Primitive = Primitive };

    /// <summary>A new mesh of a built-in shape, free to be deformed.</summary>
    public static Mesh Create(PrimitiveType type)
    {
        var b = new MeshBuilder();
        switch (type)
        {
            case PrimitiveType.Cube: b.Cube(); break;
            case PrimitiveType.Sphere: b.Capsule(0.5f, 0f, 24, 16); break;
            case PrimitiveType.Capsule: b.Capsule(0.5f, 1f, 24, 16); break;
            case PrimitiveType.Cylinder: b.Cylinder(0.5f, 2f, 24); break;
            case PrimitiveType.Plane: b.Plane(10f, 10); break;
            default: throw new ArgumentOutOfRangeException(nameof(type));
        }
        var mesh = b.Build(type.ToString());
        mesh.Primitive = type;
        return mesh;
    }

    /// <summary>One mesh per shape shared by every renderer that does not deform it; do not edit it.</summary>
    public static Mesh Shared(PrimitiveType type) => Volatile.Read(ref _shared[Slot(type)]) ?? Build(_shared, type, Create);

    /// <summary>
    /// The shared sphere, capsule or cylinder at low detail, the same size: the renderer draws it for shapes small
    /// on screen and for instanced draws, so the vertex work stays bearable without a GPU. Other shapes have none:
    /// their shared mesh is returned.
    /// </summary>
    public static Mesh SharedCoarse(PrimitiveType type) => !IsRound(type) ? Shared(type)
        : Volatile.Read(ref _coarse[Slot(type)]) ?? Build(_coarse, type, t => Round(t, 10, 6, 8, "coarse"));

    /// <summary>
    /// The shared sphere, capsule or cylinder at the least detail that still reads as round a few pixels across;
    /// other shapes have none: their shared mesh is returned.
    /// </summary>
    public static Mesh SharedTiny(PrimitiveType type) => !IsRound(type) ? Shared(type)
        : Volatile.Read(ref _tiny[Slot(type)]) ?? Build(_tiny, type, t => Round(t, 8, 4, 6, "tiny"));

    static bool IsRound(PrimitiveType type) => type is PrimitiveType.Sphere or PrimitiveType.Capsule or PrimitiveType.Cylinder;

    static int Slot(PrimitiveType type) =>
        (uint)type < (uint)_shared.Length ? (int)type : throw new ArgumentOutOfRangeException(nameof(type));

    static Mesh Build(Mesh?[] slots, PrimitiveType type, Func<PrimitiveType, Mesh> make)
    {
        lock (_building)
        {
            ref var slot = ref slots[Slot(type)];
            if (slot == null) Volatile.Write(ref slot, make(type));
            return slot!;
        }
    }

    static Mesh Round(PrimitiveType type, int segments, int rings, int cylinderSegments, string detail)
    {
        var b = new MeshBuilder();
        if (type == PrimitiveType.Cylinder) b.Cylinder(0.5f, 2f, cylinderSegments);
        else b.Capsule(0.5f, type == PrimitiveType.Capsule ? 1f : 0f, segments, rings);
        return b.Build($"{type} ({detail})");
    }

    public override string ToString() => $"Mesh '{Name}' ({Vertices.Length} vertices, {Triangles.Length / 3} triangles)";
}
