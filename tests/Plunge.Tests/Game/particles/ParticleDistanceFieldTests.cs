/*
 * Checks a spherical obstacle that modifies particles, mostly by calling ModifierOffset directly
 * with a current and a previous position. The gap between the two positions is the particle's
 * velocity, so the tests watch both refs. The obstacle also remembers a distance per particle
 * index, which makes the index and the order of calls matter. The last test runs it inside a real
 * particle system.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class ParticleDistanceFieldTests
{
    /// <summary>
    /// The constant shift that a call adds to the particle's position, here for the default
    /// settings.
    /// </summary>
    static readonly Vec3 Push = new(0.001f, 0f, 0f);

    // A sphere of radius 0.5 at (1, 0, 0).
    static ParticleDistanceField Field(float falloff = 0.5f)
    {
        var node = new SceneNode("Obstacle") { Position = new Vec3(1f, 0f, 0f) };
        var f = node.AddComponent<ParticleDistanceField>();
        f.falloffDistance = falloff;
        return f;
    }

    [Fact]
    public void Signed_distance_is_negative_inside_and_follows_the_node_scale()
    {
        var f = Field();
        Assert.Equal(-0.5f, f.signedDistance(new Vec3(1f, 0f, 0f)), 5);
        Assert.Equal(0.5f, f.signedDistance(new Vec3(1f, 1f, 0f)), 5);
        // Scaling x by 3 makes the radius 1.5 along y as well: the point one unit above the centre
        // now reads 1 − 1.5 = −0.5.
        f.Node.LocalScale = new Vec3(3f, 1f, 1f);
        Assert.Equal(-0.5f, f.signedDistance(new Vec3(1f, 1f, 0f)), 5);
    }

    [Theory]
    // falloff, position: beyond the band or with no band only the push acts and the velocity stays.
    [InlineData(0.5f, 1f, 1.2f, 0f)]
    [InlineData(0f, 1f, 0.6f, 0f)]
    [InlineData(0f, 1f, 0.5f, 0f)]
    public void Outside_the_band_only_the_push_acts(float falloff, float x, float y, float z)
    {
        var f = Field(falloff);
        // A remembered 0.3 is more than the distances 0.1 and 0 of the cases without a band, so a
        // wrongly applied approach correction would move the particle. The case at distance 0 with
        // falloff 0 also guards against a 0/0 weight.
        f.previousDistances[7] = 0.3f;
        var p = new Vec3(x, y, z);
        var q = p - new Vec3(0f, 0.02f, 0f);
        Vec3 q0 = q;
        f.ModifierOffset(7, ref p, ref q, reset: false);
        Assert.Equal(new Vec3(x, y, z) + Push, p);
        Assert.Equal(q0, q);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_particle_that_starts_inside_ends_with_no_velocity(float falloff)
    {
        var f = Field(falloff);
        var p = new Vec3(1.1f, 0.1f, 0f);
        var q = p - new Vec3(0.05f, 0f, 0.02f);
        f.ModifierOffset(0, ref p, ref q, reset: false);
        // Exact equality after the push means the previous position is set from the already pushed
        // one; copying it earlier would leave the push behind as velocity.
        Assert.Equal(p, q);
        Assert.True(p.x > 1.1f); // pushed
    }

    [Fact]
    public void In_the_band_the_approach_since_last_frame_is_cancelled_by_the_falloff_weight()
    {
        var f = Field();
        var p = new Vec3(1f, 0.8f, 0f); // d = 0.3
        var q = p;
        f.ModifierOffset(3, ref p, ref q, reset: false);
        float stored = f.previousDistances[3];
        // What is remembered is the distance after the offset, clamped at 0, and not the distance
        // on entry.
        Assert.Equal(MathF.Max(0f, f.signedDistance(p)), stored);

        var p2 = new Vec3(1f, 0.75f, 0f); // d = 0.25: came 'stored − 0.25' closer
        var q2 = p2 + new Vec3(0f, 0.05f, 0f);
        Vec3 q2Before = q2;
        f.ModifierOffset(3, ref p2, ref q2, reset: false);
        // The weight is (1 − 0.5)⁴ = 0.0625 here. A remembered 0.3, for instance, would lift the
        // particle by 0.05 × 0.0625 = 0.003125 along the outward normal, which points straight up
        // at this spot.
        float w = MathF.Pow(1f - 0.25f / 0.5f, 4f);
        Vec3 expected = new Vec3(1f, 0.75f, 0f) + new Vec3(0f, 1f, 0f) * ((stored - 0.25f) * w) + Push;
        Assert.True(Vec3.Distance(expected, p2) < 1e-6f, $"{p2} vs {expected}");
        Assert.Equal(q2Before, q2);

        // At distance 1.5 the particle is far outside the band, so only the reset flag can remove
        // its velocity.
        var p3 = new Vec3(1f, 2f, 0f);
        var q3 = p3 - Push;
        f.ModifierOffset(4, ref p3, ref q3, reset: true); // a respawned particle loses its velocity too
        Assert.Equal(p3, q3);
    }

    [Fact]
    public void Index_2000_grows_the_distances_to_4000_all_reset()
    {
        var f = Field();
        var p = new Vec3(1f, 0.8f, 0f);
        var q = p;
        f.ModifierOffset(5, ref p, ref q, reset: false);
        Assert.NotEqual(0f, f.previousDistances[5]);

        p = new Vec3(1f, 3f, 0f);
        f.ModifierOffset(2000, ref p, ref q, reset: false);
        Assert.Equal(4000, f.previousDistances.Length);
        // Growing drops the old distances instead of copying them, so a known index starts again
        // from 0.
        Assert.Equal(0f, f.previousDistances[5]);
        Assert.Equal(MathF.Max(0f, f.signedDistance(p)), f.previousDistances[2000]);
    }

    [Fact]
    public void Stream_past_the_obstacle_keeps_out_of_it()
    {
        ParticleDistanceField field = null!;
        Particles ps = null!;
        using var h = new Headless(r =>
        {
            field = r.CreateNode("Obstacle").AddComponent<ParticleDistanceField>();
            // A scale of 0.4 shrinks the radius to 0.2. A few particles may still dip in, so the
            // test tolerates under 10 of 500 deeper than 0.05.
            field.Node.LocalScale = Vec3.one * 0.4f;
            ps = r.CreateNode("Particles").AddComponent<Particles>();
            ps.numParticles = 500;
            ps.drag = 0.05f;
            ps.modifier = field;
        });
        h.Step(300);
        int inside = ps.particles!.Count(p => field.signedDistance(p) < -0.05f);
        Assert.True(inside < 10, $"{inside} particles deep inside the obstacle");
        // The push makes them stream along +x: on average a particle moves that way.
        float vx = 0f;
        for (int i = 0; i < ps.particles!.Length; i++) vx += ps.particles[i].x - ps.prevParticles![i].x;
        // The bound is twice the push of a single frame, so the push has to build up over frames
        // despite the drag.
        Assert.True(vx / ps.particles.Length > 0.002f);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }
}
