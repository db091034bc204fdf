/*
 * Checks a vector field baked into a native 3D grid: its storage order, where its grid points lie,
 * trilinear sampling through a moved node, and the component that bakes a ring-shaped field. The
 * first tests build VectorFieldStruct directly, mostly from a function the sampler can reproduce
 * exactly, so the expected values come from that function. The later ones run the component in a
 * headless game, which builds the grid and samples it at world positions. The grids hold native
 * memory, so they are disposed, and the last test counts the live buffers.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

[Collection(SerialCollection.Name)] // counts the process's native buffers
public class VectorFieldTests
{
    // Multilinear in x, y and z, so trilinear sampling reproduces it exactly, inside the box and out.
    static Vec3 Multilinear(Vec3 c) => new(c.x * c.y + 2f, c.y * c.z - c.x, c.x * c.y * c.z + c.z);

    static readonly Vec3 Box = new(2f, 1f, 3f);

    [Fact]
    public void The_grid_stores_the_first_index_fastest()
    {
        using var a = new Native3DArray<int>(2, 3, 4);
        a.Set(1, 2, 3, 42);
        // The index is x + 2·(y + 3·z): 1 + 2·11 = 23, the last of the 24 cells.
        Assert.Equal(42, a.buffer[1 + 2 * (2 + 3 * 3)]);
        Assert.Equal(42, a.Get(1, 2, 3));
        Assert.Equal(0, a.Get(0, 2, 3));
        // Indices 7 and -1 give the third length instead of throwing.
        Assert.Equal(new[] { 2, 3, 4, 4, 4 }, new[] { a.GetLength(0), a.GetLength(1), a.GetLength(2), a.GetLength(7), a.GetLength(-1) });
    }

    [Fact]
    public void Grid_points_hold_the_function_at_their_local_coordinates()
    {
        using var f = new VectorFieldStruct(Box, Mat4.identity, Mat4.identity, 4, Multilinear);
        Assert.Equal(Multilinear(Vec3.zero), f.field.Get(0, 0, 0));
        Assert.Equal(Multilinear(Box), f.field.Get(3, 3, 3));
        // Four points span each side, so the step is a third of it: index 1 along 2 units is 2/3,
        // index 2 along 1 unit is 2/3, and index 3 is the far face.
        Assert.Equal(Multilinear(new Vec3(2f / 3f, 2f / 3f, 3f)), f.field.Get(1, 2, 3));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]       // the node's origin: G(0, 0, 0)
    [InlineData(2f, 1f, 3f)]       // local dimension: the far corner
    [InlineData(0.7f, 0.2f, 2.9f)] // inside a cell
    [InlineData(-1f, 0.5f, 1f)]    // outside: extrapolated, not clamped
    [InlineData(3.5f, -2f, 4.5f)]
    public void Sampling_is_trilinear_in_the_nodes_frame_and_extrapolates(float x, float y, float z)
    {
        var node = new SceneNode("Field")
        {
            Position = new Vec3(3f, -1f, 2f),
            Rotation = Quat.Euler(20f, 70f, -10f),
            LocalScale = new Vec3(1.5f, 1.5f, 1.5f),
        };
        using var f = new VectorFieldStruct(Box, node.LocalToWorld, node.WorldToLocal, 4, Multilinear);
        var local = new Vec3(x, y, z);
        // The value is a direction: the node turns and scales it, but the node's position adds
        // nothing.
        Vec3 expected = node.LocalToWorld.MultiplyVector(Multilinear(local));
        Vec3 got = f.trilinearSample(node.TransformPoint(local));
        Assert.True(Vec3.Distance(expected, got) < 1e-3f * (1f + expected.Length), $"{got} vs {expected}");
    }

    [Fact]
    public void Extrapolation_differs_from_the_border_value()
    {
        using var f = new VectorFieldStruct(Vec3.one, Mat4.identity, Mat4.identity, 3, c => new Vec3(c.x, 0f, 0f));
        // The field equals x, so it gives 2 at 2 and -1 at -1, where clamping to the box would
        // give 1 and 0.
        Assert.Equal(2f, f.trilinearSample(new Vec3(2f, 0.5f, 0.5f)).x, 5);
        Assert.Equal(-1f, f.trilinearSample(new Vec3(-1f, 0.5f, 0.5f)).x, 5);
    }

    [Fact]
    public void The_ring_field_circles_the_vertical_axis_and_pulls_to_the_centre()
    {
        using var h = new Headless(r => { r.CreateNode("Field").AddComponent<VectorField>(); });
        h.Step();
        var vf = h.Runtime.Find("Field")!.GetComponent<VectorField>()!;
        // Grid point (0, 0, 0): d = (−½, −½, −½), t = (−½, 0, ½), t/|t|² = (−1, 0, 1).
        Vec3 g = vf.field.field.Get(0, 0, 0);
        // This is -0.1·d, 0.05 on each axis, plus 0.001·t/|t|², which takes 0.001 from x and adds
        // it to z.
        Assert.True(Vec3.Distance(new Vec3(0.049f, 0.05f, 0.051f), g) < 1e-6f, g.ToString());
        Assert.Equal(1000, vf.field.field.buffer.Length);
    }

    [Fact]
    public void An_odd_grid_has_finite_values_on_the_axis()
    {
        using var h = new Headless(r =>
        {
            var vf = r.CreateNode("Field").AddComponent<VectorField>();
            // With 11 points index 5 lies exactly half way, so t is zero there and t/|t|² has no
            // finite value of its own.
            vf.resolution = 11;
        });
        h.Step();
        var grid = h.Runtime.Find("Field")!.GetComponent<VectorField>()!.field.field;
        Vec3 onAxis = grid.Get(5, 2, 5);
        Assert.True(float.IsFinite(onAxis.x) && float.IsFinite(onAxis.y) && float.IsFinite(onAxis.z));
        // Here d = (0, 0.2 - 0.5, 0), so the pull alone is left: -0.1·-0.3 = 0.03.
        Assert.True(new Vec3(0f, 0.03f, 0f) == onAxis, onAxis.ToString());
    }

    [Fact]
    public void The_baked_field_follows_its_node_and_set_up_twice_builds_once()
    {
        long before = NativeBuffer.LiveCount;
        VectorField vf = null!;
        using (var h = new Headless(r => vf = r.CreateNode("Field").AddComponent<VectorField>()))
        {
            h.Step();
            Assert.Equal(before + 1, NativeBuffer.LiveCount);
            Vec3 g0 = vf.field.field.Get(0, 0, 0);
            vf.SetUp();
            Assert.Equal(before + 1, NativeBuffer.LiveCount);

            vf.Node.Position = new Vec3(5f, 0f, 0f);
            vf.Node.Rotation = Quat.Euler(0f, 90f, 0f);
            h.Step();
            // World (5, 0, 0) is now the node's origin, so the sample is the baked corner value
            // turned by the node.
            Vec3 expected = Quat.Euler(0f, 90f, 0f) * g0;
            Assert.True(Vec3.Distance(expected, vf.trilinearSample(new Vec3(5f, 0f, 0f))) < 1e-5f);

            // As a modifier it only moves the position, by a tenth of the sample.
            var p = new Vec3(5f, 0f, 0f);
            var q = new Vec3(4f, 0f, 0f);
            vf.ModifierOffset(0, ref p, ref q, reset: true);
            Assert.True(Vec3.Distance(new Vec3(5f, 0f, 0f) + expected * 0.1f, p) < 1e-6f);
            Assert.Equal(new Vec3(4f, 0f, 0f), q);
        }
        Assert.Equal(before, NativeBuffer.LiveCount);
    }
}
