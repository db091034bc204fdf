/*
 * Checks the Verlet particle system, whose velocity is the gap between particles and
 * prevParticles. System adds one to a headless scene; tests run a first frame to seed the arrays,
 * overwrite entries to set up a known state, then step again. Two recording modifiers capture what
 * the system passes to its modifier: the order and reset flags, or the respawn positions. Neither
 * changes the positions it is given.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public class ParticlesTests
{
    sealed class Recorder : ParticleModifier
    {
        public readonly List<(int Index, bool Reset)> Calls = new();
        public override void ModifierOffset(int index, ref Vec3 particlePosition, ref Vec3 previousParticlePosition, bool reset) =>
            Calls.Add((index, reset));
    }

    /// <summary>Where each respawned particle stands when the modifier first sees it, before the Verlet step.</summary>
    sealed class RespawnRecorder : ParticleModifier
    {
        public readonly List<Vec3> Respawns = new();
        public override void ModifierOffset(int index, ref Vec3 particlePosition, ref Vec3 previousParticlePosition, bool reset)
        {
            if (reset) Respawns.Add(particlePosition);
        }
    }

    static Particles System(Runtime r, int count, float drag = 0f, ParticleModifier? modifier = null)
    {
        var p = r.CreateNode("Particles").AddComponent<Particles>();
        p.numParticles = count;
        p.drag = drag;
        p.modifier = modifier;
        return p;
    }

    [Fact]
    public void Without_drag_a_particle_keeps_its_step_until_it_leaves_and_comes_back_on_the_minus_x_face()
    {
        Particles ps = null!;
        using var h = new Headless(r => ps = System(r, 1));
        h.Step(); // first frame: seeded and stepped once
        // Writing both arrays sets position and velocity together: a step of 0.1 along x.
        ps.particles![0] = new Vec3(0.05f, 0.2f, -0.1f);
        ps.prevParticles![0] = new Vec3(-0.05f, 0.2f, -0.1f);

        // The fifth step ends at 0.55, already past the face at 0.5, yet the particle stays there
        // for that frame; the respawn waits until the next step.
        for (int f = 1; f <= 5; f++)
        {
            h.Step();
            Assert.True(new Vec3(0.05f + 0.1f * f, 0.2f, -0.1f) == ps.particles[0], ps.particles[0].ToString());
        }
        // x = 0.55 is outside the cube: respawned at x = −0.5 with a fresh step of at most 0.01.
        h.Step();
        Vec3 p = ps.particles[0];
        // The recorder is absent here, so the position already includes the fresh step of up to
        // 0.01; the extra 0.001 is for rounding.
        Assert.InRange(p.x, -0.5f - 0.011f, -0.5f + 0.011f);
        Assert.InRange(p.y, -0.52f, 0.52f);
        Assert.InRange(p.z, -0.52f, 0.52f);
        Assert.True(Vec3.Distance(p, ps.prevParticles[0]) <= 0.0101f);
    }

    [Fact]
    public void A_respawned_particle_stands_on_the_minus_x_face_at_two_independent_random_heights()
    {
        Particles ps = null!;
        RespawnRecorder recorder = null!;
        using var h = new Headless(r =>
        {
            recorder = r.CreateNode("Recorder").AddComponent<RespawnRecorder>();
            ps = System(r, 400, modifier: recorder);
            ps.startingRadius = 2f;
        });
        h.Step();
        // Drops whatever the first frame recorded, so the count below covers only the forced
        // respawns.
        recorder.Respawns.Clear();
        // z = 5 lies outside the cube of half side 2, which makes all 400 respawn in the next
        // step.
        for (int i = 0; i < ps.particles!.Length; i++) ps.particles[i] = new Vec3(0f, 0f, 5f);
        h.Step();

        // (−r, r1, r2) with r1 and r2 drawn apart, each over −r..r.
        var spawned = recorder.Respawns;
        Assert.Equal(400, spawned.Count);
        Assert.All(spawned, p =>
        {
            Assert.Equal(-2f, p.x);
            Assert.InRange(p.y, -2f, 2f);
            Assert.InRange(p.z, -2f, 2f);
            Assert.NotEqual(p.y, p.z);
        });
        // Each tail beyond ±1.8 is a twentieth of the range, so 400 uniform draws would miss one
        // with a chance of about 0.95⁴⁰⁰ ≈ 10⁻⁹.
        Assert.True(spawned.Min(p => p.y) < -1.8f && spawned.Max(p => p.y) > 1.8f, "y should cover −r..r");
        Assert.True(spawned.Min(p => p.z) < -1.8f && spawned.Max(p => p.z) > 1.8f, "z should cover −r..r");
        // Independent draws: the two heights are uncorrelated.
        double my = spawned.Average(p => p.y), mz = spawned.Average(p => p.z);
        double cov = spawned.Average(p => (p.y - my) * (p.z - mz));
        double sy = Math.Sqrt(spawned.Average(p => (p.y - my) * (p.y - my))), sz = Math.Sqrt(spawned.Average(p => (p.z - mz) * (p.z - mz)));
        // For 400 independent pairs the correlation scatters by about 1/√400 = 0.05, so the bound
        // is five deviations wide. One draw used for both heights would give 1.
        Assert.InRange(cov / (sy * sz), -0.25, 0.25);
    }

    [Fact]
    public void With_drag_one_every_particle_stops_after_one_step()
    {
        Particles ps = null!;
        using var h = new Headless(r => ps = System(r, 50, drag: 1f));
        h.Step();
        // A copy is needed: a reference to the same array would follow later writes and the
        // comparison would prove nothing.
        var before = (Vec3[])ps.particles!.Clone();
        h.Step(3);
        Assert.Equal(before, ps.particles);
        Assert.Equal(ps.particles, ps.prevParticles);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_modifier_sees_each_particle_in_order_with_its_reset_flag_unless_disabled(bool enabled)
    {
        Particles ps = null!;
        Recorder rec = null!;
        using var h = new Headless(r =>
        {
            rec = r.CreateNode("Mod").AddComponent<Recorder>();
            rec.Enabled = enabled;
            ps = System(r, 3, modifier: rec);
        });
        h.Step();
        ps.particles![1] = new Vec3(2f, 0f, 0f); // outside: respawned next step
        // Gives particle 0 a known step of 0.01, so its next position can be predicted whether or
        // not the modifier runs.
        ps.prevParticles![0] = ps.particles[0] - new Vec3(0.01f, 0f, 0f);
        Vec3 start0 = ps.particles[0];
        // Clears the seeding frame's calls, leaving exactly one call per particle to compare.
        rec.Calls.Clear();
        h.Step();

        if (enabled) Assert.Equal(new[] { (0, false), (1, true), (2, false) }, rec.Calls);
        else Assert.Empty(rec.Calls);
        Assert.True(start0 + new Vec3(0.01f, 0f, 0f) == ps.particles[0]); // the Verlet step ran either way
    }
}
