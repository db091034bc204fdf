/*
 * Checks SpherifyDeformer, which moves each vertex of a renderer's mesh towards a sphere around
 * the origin by a factor. The deformer gives the renderer a mesh of its own and leaves the shared
 * primitive as it was, and a clone gets another mesh again. Setting Factor updates the vertices at
 * once, so the tests read the mesh without stepping a frame. The last test checks that the result
 * is round between its vertices too.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class SpherifyDeformerTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    public void The_factor_blends_the_mesh_towards_a_sphere(float factor, float expected)
    {
        SpherifyDeformer? def = null;
        MeshRenderer? renderer = null;
        using var h = new Headless(r =>
        {
            var body = r.CreateNode("Body");
            renderer = MeshRenderer.Add(body, PrimitiveType.Cube, Color.white);
            def = body.AddComponent<SpherifyDeformer>();
            def.Radius = 2f;
        });
        def!.Factor = factor;
        // Values outside 0 to 1 are clamped on assignment: -0.5 reads back as 0 and 1.7 as 1.
        Assert.Equal(expected, def.Factor);
        var source = Mesh.Shared(PrimitiveType.Cube);
        var mesh = renderer!.Mesh!;
        Assert.NotSame(source, mesh);
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            Vec3 v = source.Vertices[i];
            // Each vertex slides along its own direction to distance 2. A cube corner at 0.5 per
            // axis has its target at 1.155, so factor 0.5 puts it at 0.827.
            Vec3 want = Vec3.LerpUnclamped(v, v.Normalized * 2f, expected);
            Assert.True(want == mesh.Vertices[i], $"vertex {i}: {mesh.Vertices[i]} instead of {want}");
        }
        // The shared cube is never deformed.
        Assert.Equal(0.5f, source.Vertices.Max(v => v.x), 5);
    }

    [Fact]
    public void A_clone_deforms_its_own_mesh()
    {
        SpherifyDeformer? def = null;
        using var h = new Headless(r =>
        {
            var body = r.CreateNode("Body");
            MeshRenderer.Add(body, PrimitiveType.Sphere, Color.white);
            def = body.AddComponent<SpherifyDeformer>();
        });
        var copy = def!.Node.Clone().GetComponent<SpherifyDeformer>()!;
        copy.Factor = 1f;
        Assert.NotSame(def.Mesh, copy.Mesh);
        // The original keeps its radius of 0.5 while the clone, at factor 1, reaches 1. No Radius
        // is set, so the test also relies on a default of 1.
        Assert.Equal(0.5f, def.Mesh!.Vertices.Max(v => v.Length), 4);
        Assert.Equal(1f, copy.Mesh!.Vertices.Max(v => v.Length), 4);
    }

    /// <summary>
    /// A capsule's straight middle needs rows of its own: with one band across it, the band stays a cylinder
    /// of radius 0.71 when the rest becomes a ball, and shows as hard vertical edges on a swollen body.
    /// </summary>
    [Theory]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Sphere)]
    public void A_fully_spherified_capsule_is_round_all_over(PrimitiveType type)
    {
        SpherifyDeformer? def = null;
        using var h = new Headless(r =>
        {
            var body = r.CreateNode("Body");
            body.AddComponent<MeshRenderer>().Mesh = Mesh.Create(type);
            def = body.AddComponent<SpherifyDeformer>();
        });
        def!.Factor = 1f;
        var mesh = def.Mesh!;
        Assert.Equal(1f, mesh.Vertices.Max(v => v.x), 3);     // as wide as the ball, at its equator
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            // The corners lie on the ball but a flat triangle's centre lies inside it, deeper the
            // larger the triangle. The limit of 0.97 thus bounds how coarse the mesh may be.
            Vec3 centre = (mesh.Vertices[mesh.Triangles[t]] + mesh.Vertices[mesh.Triangles[t + 1]] + mesh.Vertices[mesh.Triangles[t + 2]]) / 3f;
            Assert.True(centre.Length > 0.97f, $"triangle {t / 3} has its centre {centre.Length} from the middle of a ball of radius 1");
        }
    }
}
