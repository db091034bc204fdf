/*
 * Checks the job-based particle system: how it splits its draws, what one step computes and when
 * its native memory is released. Some tests run the component in a headless scene built by
 * Jobified and read its transforms and the recorded draw batches. The others drive ParticleJob
 * directly over their own ParticleData and VectorFieldStruct, which they must dispose.
 * NativeBuffer.LiveCount is shared by the whole process, so these tests cannot overlap with others
 * that allocate.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

[Collection(SerialCollection.Name)] // counts the process's native buffers
public class ParticlesJobifiedTests
{
    /// <summary>
    /// The particle component takes its grid from the field component, so both are created in the
    /// same scene and linked here.
    /// </summary>
    static ParticlesJobified Jobified(Runtime r, int count)
    {
        var field = r.CreateNode("Field").AddComponent<VectorField>();
        var p = r.CreateNode("Particles").AddComponent<ParticlesJobified>();
        p.numParticles = count;
        p.vectorField = field;
        p.sphereMesh = Mesh.Shared(PrimitiveType.Sphere);
        p.sphereMaterial = new Material();
        return p;
    }

    /// <summary>
    /// The counts sit around the chunk size: 10230 is exactly ten chunks and must not add an empty
    /// eleventh, while 1024 leaves a last chunk of one.
    /// </summary>
    [Theory]
    [InlineData(10230, 10, 1023)]
    [InlineData(1024, 2, 1)]
    [InlineData(1023, 1, 1023)]
    [InlineData(5, 1, 5)]
    public void Draws_in_chunks_of_at_most_1023(int count, int draws, int lastChunk)
    {
        ParticlesJobified p = null!;
        using var h = new Headless(r => p = Jobified(r, count));
        h.Step();
        var g = h.Runtime.Graphics;
        Assert.Equal(draws, g.InstancedBatches.Count);
        for (int d = 0; d < draws; d++)
        {
            var instances = g.Instances(g.InstancedBatches[d]);
            Assert.Equal(d == draws - 1 ? lastChunk : 1023, instances.Length);
            // Chunk d must start at transform d × 1023, so no particle is skipped or drawn twice.
            Assert.True(instances.SequenceEqual(p.Transforms.Slice(d * 1023, instances.Length)));
        }
        Assert.Equal(p.sphereMesh, g.InstancedBatches[0].Mesh);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void The_first_frame_already_moves_the_particles()
    {
        ParticlesJobified p = null!;
        using var h = new Headless(r => p = Jobified(r, 2000));
        h.Step();
        var field = h.Runtime.Find("Field")!.GetComponent<VectorField>()!.field;
        var drawn = h.Runtime.Graphics.Instances(h.Runtime.Graphics.InstancedBatches[0]);

        // The same seed draws the same cloud: each point in the unit sphere about (0.5, 0.5, 0.5), then
        // its previous position within 0.01 of it.
        var random = new GameRandom(0);
        // The draws must come in this order, position then offset for each particle. One extra or
        // swapped draw shifts the random sequence for all particles after it.
        for (int i = 0; i < 2000; i++)
        {
            Vec3 seeded = random.InsideUnitSphere + new Vec3(0.5f, 0.5f, 0.5f);
            Vec3 previous = seeded + random.InsideUnitSphere * 0.01f;
            // One step: pushed by a tenth of the field, then on by its own displacement.
            Vec3 pushed = seeded + field.trilinearSample(seeded) * 0.1f;
            Vec3 expected = pushed + (pushed - previous);

            Mat4 m = p.Transforms[i];
            Assert.True(Vec3.Distance(expected, m.Translation) < 1e-6f, $"particle {i} at {m.Translation}, not {expected}");
            Assert.True(Vec3.Distance(seeded, m.Translation) > 0f, $"particle {i} did not move");
            Assert.Equal(0.01f, m.m00);
            Assert.Equal(0.01f, m.m11);
            Assert.Equal(0.01f, m.m22);
            // The first batch holds 1023 of the 2000 particles; the rest have no counterpart in
            // it.
            if (i < drawn.Length) Assert.Equal(m, drawn[i]);
        }
    }

    [Fact]
    public void A_zero_field_keeps_every_particles_displacement()
    {
        using var field = new VectorFieldStruct(Vec3.one, Mat4.identity, Mat4.identity, 4, _ => Vec3.zero);
        using var data = new ParticleData(3000, new GameRandom(1));
        var steps = new Vec3[3000];
        // Recorded before the job runs, because the job overwrites both arrays in place.
        for (int i = 0; i < steps.Length; i++) steps[i] = data.particlesCurrent[i] - data.particlesPrevious[i];
        var job = new ParticleJob(data, field);
        for (int frame = 0; frame < 5; frame++) ParallelFor.Run(job, 3000, 2048);
        for (int i = 0; i < steps.Length; i++)
        {
            // Without a push each step repeats the last displacement; the tolerance only absorbs
            // rounding over five frames.
            Assert.True(Vec3.Distance(steps[i], data.particlesCurrent[i] - data.particlesPrevious[i]) < 1e-5f);
            Assert.Equal(data.particlesCurrent[i], data.particleMatrices[i].Translation);
        }
    }

    [Fact]
    public void The_parallel_frame_equals_the_sequential_one()
    {
        // The scene has to stay alive for the whole test, since its component owns the grid both
        // jobs read.
        using var h = new Headless(r => { r.CreateNode("Field").AddComponent<VectorField>(); });
        h.Step();
        var field = h.Runtime.Find("Field")!.GetComponent<VectorField>()!.field;
        using var a = new ParticleData(10230, new GameRandom(7));
        using var b = new ParticleData(10230, new GameRandom(7));
        var parallel = new ParticleJob(a, field);
        var sequential = new ParticleJob(b, field);
        for (int frame = 0; frame < 3; frame++)
        {
            ParallelFor.Run(parallel, 10230, 2048);
            // Equal seeds give equal starts. The results can match in any execution order only
            // because a particle's step depends on no other particle.
            for (int i = 0; i < 10230; i++) sequential.Execute(i);
        }
        Assert.True(a.particleMatrices.AsSpan().SequenceEqual(b.particleMatrices.AsSpan()));
    }

    [Fact]
    public void Destroying_the_scene_frees_every_array()
    {
        // Buffers may already be live in the process, so the test counts from here rather than
        // from 0.
        long before = NativeBuffer.LiveCount;
        using (var h = new Headless(r => Jobified(r, 1024)))
        {
            h.Step(3);
            Assert.Equal(before + 4, NativeBuffer.LiveCount); // the grid and three particle arrays
            h.Runtime.ReloadScene();
            h.Step(3);
            // A reload must release the old scene's four buffers as well as allocate new ones; a
            // leak would read before + 8.
            Assert.Equal(before + 4, NativeBuffer.LiveCount);
        }
        Assert.Equal(before, NativeBuffer.LiveCount);
    }

    [Fact]
    public void The_job_refuses_an_index_outside_its_arrays()
    {
        using var field = new VectorFieldStruct(Vec3.one, Mat4.identity, Mat4.identity, 4, _ => Vec3.one);
        using var data = new ParticleData(10, new GameRandom(1));
        var job = new ParticleJob(data, field);
        Assert.Throws<IndexOutOfRangeException>(() => job.Execute(10));
        Assert.Throws<IndexOutOfRangeException>(() => job.Execute(-1));
        // Assert.Throws wants the exact type, so the exception must leave the parallel loop
        // unwrapped, not inside an AggregateException.
        Assert.Throws<IndexOutOfRangeException>(() => ParallelFor.Run(job, 11, 2048));
    }

    /// <summary>
    /// Interpolation needs a lower and an upper sample on each axis, and a side of 1 or 0 has no
    /// such pair.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_field_needs_two_samples_a_side(int resolution)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new VectorFieldStruct(Vec3.one, Mat4.identity, Mat4.identity, resolution, _ => Vec3.one));
    }
}
