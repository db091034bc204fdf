/*
 * Runs the particle and vector field scenes for many frames and compares the simulated positions
 * with what the graphics side was handed to draw. Scripted drags go through ScriptedInput, which
 * must replace the runtime's input source before the finger goes down. The reload test instead
 * compares NativeBuffer.LiveCount, a process-wide count, which is why the class joins the serial
 * collection.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

[Collection(SerialCollection.Name)] // counts the process's native buffers
public class ParticleScenesTests
{
    [Fact]
    public void The_particles_stream_through_the_cube_past_the_obstacle_for_600_frames()
    {
        using var h = new Headless("particles");
        h.Step(600);
        var ps = h.Runtime.Find("Particles")!.GetComponent<Particles>()!;
        var obstacle = h.Runtime.Find("Obstacle")!.GetComponent<ParticleDistanceField>()!;
        Assert.Equal(0, h.Runtime.ErrorCount);
        Assert.Equal(2000, ps.particles!.Length);
        // Checks each axis separately, so the bound is a cube reaching 0.6 either side of the
        // origin, not a sphere.
        Assert.All(ps.particles, p => Assert.True(MathF.Abs(p.x) < 0.6f && MathF.Abs(p.y) < 0.6f && MathF.Abs(p.z) < 0.6f));
        // A negative signed distance lies inside the obstacle. Up to 19 of the 2000 particles may
        // be deeper than 0.03 without failing.
        Assert.True(ps.particles.Count(p => obstacle.signedDistance(p) < -0.03f) < 20);
        // Drawn as spheres: 2000 points in two instanced draws.
        var g = h.Runtime.Graphics;
        Assert.Equal(new[] { 1023, 977 }, g.InstancedBatches.Select(b => b.Count));
        // The second batch carries on where the first stopped: particle 1500 is instance 1500 -
        // 1023 = 477 of it.
        Assert.Equal(ps.particles[1500], g.Instances(g.InstancedBatches[1])[477].Translation);
    }

    [Fact]
    public void The_field_scene_runs_600_frames_and_a_drag_turns_and_lifts_the_field()
    {
        using var h = new Headless("vector-field");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step(300);
        var fieldNode = h.Runtime.Find("Vector Field")!;
        // Ten draws of particles and one of the field's thousand arrows.
        var g = h.Runtime.Graphics;
        Assert.Equal(11, g.InstancedBatches.Count);
        // Sphere batches are summed apart from the cylinder batch, so the arrows can't make up for
        // missing particles.
        Assert.Equal(10 * 1023, g.InstancedBatches.Where(b => b.Mesh.Primitive == PrimitiveType.Sphere).Sum(b => b.Count));
        Assert.Equal(1000, g.InstancedBatches.Single(b => b.Mesh.Primitive == PrimitiveType.Cylinder).Count);

        input.Down(0, 200f, 400f);
        h.Step();
        // Moves the finger in 20 small steps, from (200, 400) to (300, 440), with a frame after
        // each so the drag is seen as continuous motion.
        for (int i = 1; i <= 20; i++)
        {
            input.Move(0, 200f + 5f * i, 400f + 2f * i);
            h.Step();
        }
        input.Up(0);
        // Brings the run to 300 + 1 + 20 + 279 = 600 frames.
        h.Step(279);
        Assert.True(Quat.Angle(Quat.identity, fieldNode.Rotation) > 10f);
        Assert.True(fieldNode.Position.y > 0.1f);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void Reloading_the_field_scene_leaks_no_native_memory()
    {
        long before = NativeBuffer.LiveCount;
        using (var h = new Headless("vector-field"))
        {
            h.Step(5);
            // The count with one scene loaded is the yardstick: a reload that kept even one old
            // buffer would raise it. The check after the using block then shows that disposal
            // returns to the starting count.
            long live = NativeBuffer.LiveCount;
            Assert.True(live > before);
            for (int i = 0; i < 3; i++)
            {
                h.Runtime.ReloadScene();
                h.Step(5);
                Assert.Equal(live, NativeBuffer.LiveCount);
            }
        }
        Assert.Equal(before, NativeBuffer.LiveCount);
    }

    [Fact]
    public void The_large_scene_draws_102300_spheres_from_their_positions_after_each_step()
    {
        using var h = new Headless("particles-large");
        var input = new ScriptedInput();
        h.Runtime.Input.Source = input;
        h.Step();
        var particles = h.Runtime.Find("Particles")!.GetComponent<WideParticles>()!;
        var field = h.Runtime.Find("Vector Field")!.GetComponent<VectorField>()!.field;
        var g = h.Runtime.Graphics;
        var batch = Assert.Single(g.SphereBatches);
        Assert.Equal(102300, batch.Count);
        Assert.Empty(g.InstancedBatches);
        // Coordinates are stored by axis: all x values, then all y, then all z. Particle i
        // therefore has its y at 102300 + i and its z at 2 * 102300 + i.
        ReadOnlySpan<float> drawn = g.Coordinates(batch);

        // The first frame already stepped the seeded cloud once: pushed by a tenth of the field, then on by its
        // own displacement.
        var random = new GameRandom(0);
        // Replays the seeding from the same seed, so the order of draws matters: position first,
        // then the offset of the previous position, for each particle in turn. With seeded
        // position s, offset d and field value f, the expected point is s + 0.2f - d.
        for (int i = 0; i < 2000; i++)
        {
            Vec3 seeded = random.InsideUnitSphere + new Vec3(0.5f, 0.5f, 0.5f);
            Vec3 previous = seeded + random.InsideUnitSphere * 0.01f;
            Vec3 pushed = seeded + field.trilinearSample(seeded) * 0.1f;
            Vec3 expected = pushed + (pushed - previous);
            Assert.Equal(expected, new Vec3(drawn[i], drawn[102300 + i], drawn[2 * 102300 + i]));
        }

        // A player's drag turns and lifts the field, and the cloud goes on being drawn where it is.
        input.Down(0, 200f, 400f);
        h.Step();
        for (int i = 1; i <= 20; i++)
        {
            input.Move(0, 200f + 5f * i, 400f + 2f * i);
            h.Step();
        }
        input.Up(0);
        h.Step(100);
        Assert.True(h.Runtime.Find("Vector Field")!.Position.y > 0.1f);
        // Fetches the batch and its coordinates afresh, since the earlier ones describe the first
        // frame's drawing.
        batch = Assert.Single(g.SphereBatches);
        Assert.Equal(particles.Data.Position(77777), new Vec3(g.Coordinates(batch)[77777], g.Coordinates(batch)[102300 + 77777], g.Coordinates(batch)[2 * 102300 + 77777]));
        Assert.Equal(0, h.Runtime.ErrorCount);
    }
}
