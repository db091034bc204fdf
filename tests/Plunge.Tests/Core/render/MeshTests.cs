/*
 * Checks the built-in primitive meshes and the rules for meshes made by hand. Create, Shared,
 * SharedCoarse and SharedTiny supply the shapes, and AssertShape tests size, winding and normals
 * the same way at each level of detail. Shared meshes are single instances used by many callers,
 * so changes belong on a Copy. The remaining tests cover refused input and normals worked out from
 * the order of the triangle corners.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class MeshTests
{
    [Theory]
    [InlineData(PrimitiveType.Cube, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f)]
    [InlineData(PrimitiveType.Plane, 5f, 0f)]
    public void Primitives_have_their_size_and_every_triangle_faces_outwards(PrimitiveType type, float halfWidth, float halfHeight)
    {
        var mesh = Mesh.Create(type);
        Assert.Equal(type, mesh.Primitive);
        AssertShape(mesh, type, halfWidth, halfHeight);
    }

    // The renderer draws these for shapes few pixels across: the same size and as closed, with fewer triangles each step down.
    [Theory]
    [InlineData(PrimitiveType.Sphere, 0.5f, 0.5f)]
    [InlineData(PrimitiveType.Capsule, 0.5f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 0.5f, 1f)]
    public void Round_shapes_have_coarse_and_tiny_copies_of_their_size(PrimitiveType type, float halfWidth, float halfHeight)
    {
        Mesh full = Mesh.Shared(type), coarse = Mesh.SharedCoarse(type), tiny = Mesh.SharedTiny(type);
        AssertShape(coarse, type, halfWidth, halfHeight);
        AssertShape(tiny, type, halfWidth, halfHeight);
        // Strictly fewer triangles at each step, so a level that merely returned the finer mesh
        // would fail.
        Assert.True(full.Triangles.Length > coarse.Triangles.Length && coarse.Triangles.Length > tiny.Triangles.Length,
            $"{full}, {coarse}, {tiny}");
        // Repeated calls must return the same instance, not build the mesh again.
        Assert.Same(coarse, Mesh.SharedCoarse(type));
        Assert.Same(tiny, Mesh.SharedTiny(type));
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Plane)]
    public void Flat_sided_shapes_are_their_own_coarse_and_tiny_copies(PrimitiveType type)
    {
        Assert.Same(Mesh.Shared(type), Mesh.SharedCoarse(type));
        Assert.Same(Mesh.Shared(type), Mesh.SharedTiny(type));
    }

    /// <summary>
    /// Expects a mesh centred on the origin. Size is the largest distance from it along x and y,
    /// compared to three decimals; depth along z is not measured.
    /// </summary>
    static void AssertShape(Mesh mesh, PrimitiveType type, float halfWidth, float halfHeight)
    {
        Assert.NotEmpty(mesh.Triangles);
        float maxX = mesh.Vertices.Max(v => MathF.Abs(v.x)), maxY = mesh.Vertices.Max(v => MathF.Abs(v.y));
        Assert.Equal(halfWidth, maxX, 3);
        Assert.Equal(halfHeight, maxY, 3);
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            Vec3 a = mesh.Vertices[mesh.Triangles[t]], b = mesh.Vertices[mesh.Triangles[t + 1]], c = mesh.Vertices[mesh.Triangles[t + 2]];
            // The cross product of two edges points to the side from which the corners run
            // clockwise, following the engine's winding.
            Vec3 face = Vec3.Cross(b - a, c - a);
            // Every shape is convex around the origin (the plane faces up), so outward means away from it.
            Vec3 outward = type == PrimitiveType.Plane ? Vec3.up : (a + b + c) / 3f;
            // Strictly greater than zero, so a triangle without area fails as well as one that
            // faces inwards.
            Assert.True(Vec3.Dot(face, outward) > 0f, $"triangle {t / 3} of {type} faces inwards");
        }
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length, 3));
    }

    [Fact]
    public void Copies_are_independent_and_bad_input_is_refused()
    {
        var shared = Mesh.Shared(PrimitiveType.Cube);
        Assert.Same(shared, Mesh.Shared(PrimitiveType.Cube));
        var copy = shared.Copy();
        // Writes straight into the copy's array, which would change the cube for all its users if
        // Copy shared the array.
        copy.Vertices[0] = new Vec3(9f, 9f, 9f);
        Assert.NotEqual(copy.Vertices[0], shared.Vertices[0]);

        int version = copy.Version;
        Log.StartCapture();
        // Three vertices do not match the cube's count. The call logs and changes nothing, and the
        // unchanged version shows that no new upload is called for.
        copy.SetVertices(new Vec3[3]);
        Assert.True(Log.Contains("left unchanged"));
        Assert.Equal(version, copy.Version);

        // Two indices do not make a triangle, and in the next case index 3 lies outside the three
        // vertices 0 to 2. The constructor throws, whereas SetVertices only logs.
        Assert.Throws<ArgumentException>(() => new Mesh(new Vec3[3], new[] { 0, 1 }));
        Assert.Throws<ArgumentException>(() => new Mesh(new Vec3[3], new[] { 0, 1, 3 }));
    }

    [Fact]
    public void A_custom_mesh_gets_normals_from_its_winding()
    {
        // The edges are (0, 1, 0) and (1, 0, 0), whose cross product is (0, 0, -1), which is
        // Vec3.back.
        var mesh = new Mesh(new[] { new Vec3(0, 0, 0), new Vec3(0, 1, 0), new Vec3(1, 0, 0) }, new[] { 0, 1, 2 });
        // Clockwise seen from -z: the face looks towards -z.
        Assert.True(mesh.Normals.All(n => n == Vec3.back));
    }
}
