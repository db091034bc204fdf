/*
 * Checks how MeshBatches groups opaque draws into runs, each to be drawn as one instanced call. A
 * test adds draws with mesh, material, transform and a flag that allows merging, calls Finish, and
 * only then reads the runs and their instances; Clear comes first when a batch is used again. The
 * helpers At and Hue turn an index into a transform and a colour, so a result can be traced back
 * to the draw it came from.
 */
using System.Numerics;
using Plunge.Core;
using Plunge.Desktop;

namespace Plunge.Tests;

/// <summary>Which opaque draws go as one instanced draw, and what each instance carries.</summary>
public class MeshBatchesTests
{
    static readonly Core.Mesh Sphere = Core.Mesh.SharedCoarse(PrimitiveType.Sphere);

    /// <summary>
    /// The x position is half the index, so it tells which draw an instance came from: At(3) stands
    /// at 1.5. The turn and the uneven scale fill the rest of the matrix with values that a mix-up
    /// would disturb.
    /// </summary>
    static Mat4 At(int i) => Mat4.TRS(new Vec3(i * 0.5f, 1f, 10f), Quat.Euler(0f, i * 7f, 0f), new Vec3(0.2f, 0.3f, 0.2f));

    /// <summary>
    /// The remainder is taken before the subtraction: Hue(3) is about (0.3, 0.5, 0.85). Red repeats
    /// after ten steps but blue does not, so the twelve colours used here all differ.
    /// </summary>
    static Core.Color Hue(int i) => new(i * 0.1f % 1f, 0.5f, 1f - i * 0.05f % 1f);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(12)]
    public void Spheres_of_any_number_of_colours_are_one_draw_each_instance_with_its_colour(int colours)
    {
        var materials = Enumerable.Range(0, colours).Select(c => new Core.Material(Core.Material.LitShader, Hue(c))).ToArray();
        var batches = new MeshBatches();
        for (int i = 0; i < 60; i++) batches.Add(Sphere, materials[i % colours], At(i), merges: true);
        batches.Finish();

        Assert.Equal(1, batches.RunCount);
        var instances = batches.Instances(batches[0]);
        Assert.Equal(60, instances.Length);
        for (int i = 0; i < 60; i++)
        {
            var c = Hue(i % colours);
            var expected = Plunge.Desktop.Convert.ToMatrix(At(i));
            // The colour travels in the matrix's fourth row, which is constant in a transform that
            // keeps its translation in the fourth column, so nothing of the placement is lost.
            Assert.Equal(new Vector4(c.r, c.g, c.b, c.a), new Vector4(instances[i].M41, instances[i].M42, instances[i].M43, instances[i].M44));
            // The rest is the draw's transform as it stands.
            expected.M41 = c.r;
            expected.M42 = c.g;
            expected.M43 = c.b;
            expected.M44 = c.a;
            Assert.Equal(expected, instances[i]);
        }
    }

    /// <summary>A second material like the first but for one thing.</summary>
    public static TheoryData<string, bool> Differences => new()
    {
        { "colour", true },
        { "same float", true },
        { "float", false },
        { "int", false },
        { "other colour", false },
        { "texture", false },
        { "shader", false },
        { "mesh", false },
        { "kept apart", false },
    };

    [Theory]
    [MemberData(nameof(Differences))]
    public void Draws_merge_only_when_all_but_colour_and_place_agree(string difference, bool merged)
    {
        var texture = new RenderImage(2, 2);
        // Builds the first or second material of a pair; only the named difference sets them
        // apart. They are separate objects even in the "same float" case, so merging has to go by
        // their values and not by reference.
        Core.Material Make(bool second)
        {
            var m = new Core.Material(difference == "shader" && second ? Core.Material.UnlitShader : Core.Material.LitShader,
                difference == "colour" && second ? Core.Color.red : Core.Color.white);
            m.SetFloat("_Glow", difference == "float" && second ? 0.5f : 0.25f);
            if (difference == "int" && second) m.SetInt("_Mode", 1);
            if (difference == "other colour" && second) m.SetColor("_Rim", Core.Color.blue);
            // Both materials share one texture, except in the "texture" case, where the first has
            // none.
            if (difference != "texture" || second) m.MainTexture = texture;
            return m;
        }
        var batches = new MeshBatches();
        batches.Add(Sphere, Make(false), At(0), merges: true);
        batches.Add(difference == "mesh" ? Core.Mesh.SharedTiny(PrimitiveType.Sphere) : Sphere, Make(true), At(1), merges: difference != "kept apart");
        batches.Finish();

        Assert.Equal(merged ? 1 : 2, batches.RunCount);
    }

    [Fact]
    public void Runs_keep_the_order_of_their_first_draw_and_a_kept_apart_draw_stays_alone_in_its_place()
    {
        var red = new Core.Material(Core.Material.LitShader, Core.Color.red);
        var overlay = new Core.Material(Core.Material.LitShader, Core.Color.blue) { DepthTest = CompareFunction.Always };
        var cube = Core.Mesh.Shared(PrimitiveType.Cube);
        var batches = new MeshBatches();
        batches.Add(cube, red, At(0), merges: true);
        batches.Add(Sphere, red, At(1), merges: true);
        batches.Add(cube, overlay, At(2), merges: false);
        batches.Add(cube, red, At(3), merges: true);
        batches.Add(cube, overlay, At(4), merges: false);
        batches.Finish();

        // The draws at 0 and 3 share a run, which stands where its first draw stood. The sphere
        // has another mesh, and the two overlays stay apart although mesh and material are the
        // same, which makes four runs.
        Assert.Equal(4, batches.RunCount);
        var runs = Enumerable.Range(0, 4).Select(i => (batches[i].Mesh, batches[i].Count, batches[i].World.Translation.x)).ToArray();
        Assert.Equal([(cube, 2, 0f), (Sphere, 1, 0.5f), (cube, 1, 1f), (cube, 1, 2f)], runs);
        // The cube run's second instance is the fourth draw (x 1.5: a row-major matrix keeps it in M14).
        Assert.Equal(1.5f, batches.Instances(batches[0])[1].M14);
    }

    [Fact]
    public void A_frame_like_the_last_allocates_nothing()
    {
        var materials = Enumerable.Range(0, 8).Select(c => new Core.Material(Core.Material.LitShader, Hue(c))).ToArray();
        var meshes = new[] { Sphere, Core.Mesh.Shared(PrimitiveType.Cube), Core.Mesh.SharedTiny(PrimitiveType.Capsule) };
        var batches = new MeshBatches();
        void Frame()
        {
            batches.Clear();
            for (int i = 0; i < 700; i++) batches.Add(meshes[i % 3], materials[i % 8], At(i), merges: i % 50 != 0);
            batches.Finish();
        }
        // The first frame lets the buffers grow to their size; only the second, with the same
        // draws, is measured.
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The eight materials differ only in colour, so the merging draws form one run per mesh,
        // three in all. Every 50th of the 700 draws is kept apart, which adds 14.
        Assert.Equal(3 + 14, batches.RunCount);
    }
}
