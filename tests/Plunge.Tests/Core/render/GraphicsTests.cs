/*
 * Checks what Graphics records in a frame for the renderer: instanced batches, blits and sphere
 * batches, along with the pixel rules of Texture3D. Callers hand over transforms or coordinates,
 * Graphics stores them in its own record split into batches, and the tests read them back through
 * Instances, Coordinates and Blits. The records last for one frame, so tests that draw directly
 * read them before the next Step, and some then step once more to see them emptied.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class GraphicsTests
{
    sealed class Instancer : Behaviour
    {
        public int Count;
        /// <summary>
        /// One buffer serves all chunks of a frame, so DrawInstances must take the values during
        /// the call; keeping a reference would leave earlier batches showing the last chunk.
        /// </summary>
        public readonly Mat4[] Chunk = new Mat4[Graphics.MaxInstancesPerCall];
        public readonly Material Material = new();

        protected internal override void Update()
        {
            for (int start = 0; start < Count; start += Graphics.MaxInstancesPerCall)
            {
                // The last chunk takes what is left: 1024 gives one chunk of 1023 and one of 1.
                int n = Math.Min(Graphics.MaxInstancesPerCall, Count - start);
                for (int i = 0; i < n; i++) Chunk[i] = Mat4.Translate(new Vec3(start + i, 0f, 0f));
                Runtime.Graphics.DrawInstances(Mesh.Shared(PrimitiveType.Sphere), Material, Chunk.AsSpan(0, n));
            }
        }
    }

    [Theory]
    [InlineData(10230, 10, 1023)]
    [InlineData(1024, 2, 1)]
    [InlineData(5, 1, 5)]
    public void Instanced_draws_of_a_frame_are_recorded_in_chunks(int count, int draws, int lastCount)
    {
        Instancer? inst = null;
        using var h = new Headless(r => inst = r.CreateNode("Particles").AddComponent<Instancer>());
        inst!.Count = count;
        // Two frames run but the expected counts are those of one, so batches that piled up across
        // frames would fail here.
        h.Step(2);
        var batches = h.Runtime.Graphics.InstancedBatches;
        Assert.Equal(draws, batches.Count);
        Assert.Equal(lastCount, batches[^1].Count);
        var last = h.Runtime.Graphics.Instances(batches[^1]);
        // Each instance has its own index as x, so the last one must read count - 1, for example
        // 10229 of 10230.
        Assert.Equal(count - 1, last[^1].Translation.x);
        // A second batch exists only above 1023. Its first x is 1023 even though the shared buffer
        // may have been overwritten since.
        if (count > 1023) Assert.Equal(1023f, h.Runtime.Graphics.Instances(batches[1])[0].Translation.x);
    }

    [Theory]
    [InlineData(10230, new[] { 1023, 1023, 1023, 1023, 1023, 1023, 1023, 1023, 1023, 1023 })]
    [InlineData(2047, new[] { 1023, 1023, 1 })]
    [InlineData(400, new[] { 400 })]
    [InlineData(0, new int[0])]
    public void Any_number_of_instances_is_one_call_recorded_as_draws_of_at_most_1023(int count, int[] draws)
    {
        using var h = new Headless(r => r.CreateNode("Empty"));
        var transforms = new Mat4[count];
        for (int i = 0; i < count; i++) transforms[i] = Mat4.Translate(new Vec3(i, 0f, 0f));
        var g = h.Runtime.Graphics;
        g.DrawInstances(Mesh.Shared(PrimitiveType.Sphere), new Material(), transforms);
        // 2047 splits into 1023, 1023 and 1, while 0 instances must record no batch, not an empty
        // one.
        Assert.Equal(draws, g.InstancedBatches.Select(b => b.Count));
        // Runs on across the batches, so a transform lost, repeated or out of order at a boundary
        // breaks the sequence.
        float next = 0f;
        foreach (var b in g.InstancedBatches)
            foreach (var m in g.Instances(b)) Assert.Equal(next++, m.Translation.x);
    }

    sealed class Tint : ImageEffect
    {
        public readonly Material Material = new("tint");
        public override void OnRenderImage(RenderImage source, RenderImage destination)
        {
            // Set from the source during the call, so the 720 read back later shows that the
            // effect saw the image it was given.
            Material.SetInt("_Width", source.Width);
            Runtime.Graphics.Blit(source, destination, Material);
        }
    }

    [Fact]
    public void An_image_effect_draws_through_its_material()
    {
        Tint? fx = null;
        using var h = new Headless(r => fx = r.CreateNode("Camera").AddComponent<Tint>());
        h.Step();
        RenderImage src = new(720, 1280), dst = new(720, 1280);
        // Called by hand after the step, so the frame's record holds this blit and no other until
        // the next step clears it.
        fx!.OnRenderImage(src, dst);
        var blit = Assert.Single(h.Runtime.Graphics.Blits);
        Assert.Equal((src, dst, fx.Material), (blit.Source, blit.Destination, blit.Material));
        Assert.Equal(720, fx.Material.GetInt("_Width"));
        h.Step();
        Assert.Empty(h.Runtime.Graphics.Blits);
    }

    [Fact]
    public void A_3D_texture_takes_exactly_its_voxels()
    {
        var tex = new Texture3D(64, 64, 64);
        var pixels = new Rgba8[64 * 64 * 64];
        pixels[63] = new Rgba8(1, 2, 3, 4);
        tex.SetPixels(pixels);
        tex.Apply();
        Assert.Equal((new Rgba8(1, 2, 3, 4), 1), (tex.Pixels[63], tex.Version));
        Log.StartCapture();
        // Ten pixels do not fit 64 * 64 * 64 = 262144 voxels. The call must log and keep the old
        // pixels, not throw or fill in part.
        tex.SetPixels(new Rgba8[10]);
        Assert.True(Log.Contains("left unchanged"));
        Assert.Equal(new Rgba8(1, 2, 3, 4), tex.Pixels[63]);
    }

    [Fact]
    public void Sphere_batches_keep_their_coordinates_by_axis_until_the_next_frame()
    {
        using var h = new Headless(r => r.CreateNode("Empty"));
        var g = h.Runtime.Graphics;
        var material = new Material();
        // Coordinates come as one span per axis and are stored the same way, all x, then all y,
        // then all z: 1 2, 3 4, 5 6.
        g.DrawSpheres(material, 0.5f, new[] { 1f, 2f }, new[] { 3f, 4f }, new[] { 5f, 6f });
        g.DrawSpheres(material, 0.25f, new[] { 7f }, new[] { 8f }, new[] { 9f });
        // Spheres without coordinates are accepted but leave no batch, so the count stays at two.
        g.DrawSpheres(material, 0.25f, ReadOnlySpan<float>.Empty, ReadOnlySpan<float>.Empty, ReadOnlySpan<float>.Empty);
        Assert.Equal(new[] { (2, 0.5f), (1, 0.25f) }, g.SphereBatches.Select(b => (b.Count, b.Diameter)));
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 5f, 6f }, g.Coordinates(g.SphereBatches[0]).ToArray());
        Assert.Equal(new[] { 7f, 8f, 9f }, g.Coordinates(g.SphereBatches[1]).ToArray());

        // Axes of different lengths draw nothing and say so.
        g.DrawSpheres(material, 0.5f, new[] { 1f, 2f }, new[] { 3f }, new[] { 5f, 6f });
        Assert.Equal(2, g.SphereBatches.Count);
        Assert.True(Log.Contains("DrawSpheres needs a material and coordinates of one length (got 2, 1, 2)"));

        h.Step();
        Assert.Empty(g.SphereBatches);
    }
}
