/*
 * Checks the life of a particle effect: when it plays, how its particles age, and what ends or
 * clears it. Most tests configure the effect inside the Headless callback, before the first frame,
 * then step the scene and read the particles or EmittedTotal. A frame is 1/60 s, so the frame
 * counts below translate directly into particle ages. EmittedTotal keeps adding up across plays,
 * whereas ParticleCount tells how many are alive now.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class ParticleEffectTests
{
    static ParticleEffect Effect(Runtime r, string name = "Fx", bool active = true)
    {
        var node = r.CreateNode(name);
        // Set before the component is added, so an effect created inactive never gets a moment in
        // which it could play.
        node.SetActive(active);
        var fx = node.AddComponent<ParticleEffect>();
        fx.Burst = 20;
        fx.Duration = 0.5f;
        fx.Lifetime = 0.4f;
        // Without this spread, a whole burst dies together at 0.4 s, which the tests rely on when
        // they expect a count of zero.
        fx.LifetimeRandomness = 0f;
        return fx;
    }

    [Fact]
    public void Plays_its_burst_where_the_node_is_after_spawning_and_removes_itself_when_done()
    {
        ParticleEffect fx = null!;
        using var h = new Headless(r =>
        {
            fx = Effect(r);
            fx.DestroyWhenDone = true;
            fx.Radius = 0f;
            // The node moves after the component was added, so the burst must read the position
            // when it plays, not when it was created.
            fx.Node.Position = new Vec3(5f, 0f, 0f);
        });
        h.Step();
        Assert.Equal(20, fx.ParticleCount);
        foreach (var p in fx.Particles) Assert.True(Vec3.Distance(p.Position, new Vec3(5f, 0f, 0f)) < 0.2f);

        // One second outlasts both the 0.5 s duration and the 0.4 s lifetime.
        h.Step(60);
        Assert.True(fx.Node.IsDestroyed);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void Particles_fall_fade_and_shrink_over_their_life()
    {
        ParticleEffect fx = null!;
        using var h = new Headless(r =>
        {
            fx = Effect(r);
            fx.Speed = 0f;
            fx.Radius = 0f;
            fx.StartSize = 1f;
            fx.EndSize = 0f;
        });
        h.Step();
        var first = fx.Particles[0];
        h.Step(12); // 0.2 s: half their life
        var later = fx.Particles[0];
        Assert.True(later.Position.y < first.Position.y - 0.1f);
        // Size runs from 1 to 0 over 0.4 s. At 0.2 s it is 0.5, and one more frame of age gives
        // about 0.46; the range admits both.
        Assert.InRange(later.Size, 0.4f, 0.55f);
        Assert.True(later.Color.a < first.Color.a);
        h.Step(20);
        Assert.Equal(0, fx.ParticleCount);
        // The particles are gone but the node stays, because DestroyWhenDone was not set.
        Assert.False(fx.Node.IsDestroyed);
    }

    [Fact]
    public void Effects_bursting_together_from_one_place_scatter_differently()
    {
        ParticleEffect a = null!, b = null!;
        using var h = new Headless(r =>
        {
            a = Effect(r, "A");
            b = Effect(r, "B");
        });
        h.Step(5);
        Assert.Equal(a.ParticleCount, b.ParticleCount);
        int same = 0;
        for (int i = 0; i < a.ParticleCount; i++)
            if (Vec3.Distance(a.Particles[i].Position, b.Particles[i].Position) < 1e-4f) same++;
        Assert.Equal(0, same);
    }

    [Fact]
    public void Emit_adds_exactly_that_many_and_never_beyond_the_limit()
    {
        ParticleEffect fx = null!;
        using var h = new Headless(r =>
        {
            fx = Effect(r);
            fx.PlayOnAwake = false;
            fx.MaxParticles = 150;
        });
        h.Step();
        Assert.Equal(0, fx.ParticleCount);
        fx.Emit(100);
        Assert.Equal(100, fx.ParticleCount);
        fx.Emit(100);
        // Only 50 of the second 100 fit under the limit of 150.
        Assert.Equal(150, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Showing_an_inactive_effect_plays_it_and_hiding_clears_it()
    {
        ParticleEffect fx = null!;
        using var h = new Headless(r => fx = Effect(r, active: false));
        h.Step(5);
        Assert.Equal(0, fx.EmittedTotal);

        fx.Node.SetActive(true);
        h.Step();
        Assert.Equal(20, fx.EmittedTotal);
        fx.Node.SetActive(false);
        // Checked without a step in between: hiding clears the particles at once.
        Assert.Equal(0, fx.ParticleCount);
        fx.Node.SetActive(true);
        h.Step();
        Assert.Equal(40, fx.EmittedTotal);
    }

    [Fact]
    public void A_rate_emits_over_the_duration_and_a_loop_goes_on()
    {
        ParticleEffect fx = null!;
        using var h = new Headless(r =>
        {
            fx = Effect(r);
            fx.Burst = 0;
            fx.Rate = 60f;
            fx.Duration = 1f;
        });
        h.Step(120);
        // 60 per second for one second gives 60, give or take one for rounding at the edges. The
        // second of the two simulated seconds must add nothing.
        Assert.InRange(fx.EmittedTotal, 59, 61);
        Assert.False(fx.IsPlaying);

        fx.Loop = true;
        fx.Play();
        h.Step(150);
        Assert.True(fx.IsPlaying);
        // Play does not reset the total, so the 150 looping frames add about 150 to the earlier
        // 60.
        Assert.InRange(fx.EmittedTotal, 59 + 148, 61 + 151);
    }

    [Fact]
    public void A_clone_of_a_template_has_its_own_particles()
    {
        using var h = new Headless(r => { });
        var template = new SceneNode("Fx/Splash");
        var fx = template.AddComponent<ParticleEffect>();
        fx.Burst = 10;
        var a = template.Clone().GetComponent<ParticleEffect>()!;
        h.Step();
        var b = template.Clone().GetComponent<ParticleEffect>()!;
        h.Step();
        Assert.Equal(10, a.EmittedTotal);
        Assert.Equal(10, b.EmittedTotal);
        // The template was built outside the scene, so it never plays and Collect does not list
        // it; only its clones run.
        Assert.Equal(0, fx.EmittedTotal);
        var all = new List<ParticleEffect>();
        ParticleEffect.Collect(h.Runtime, all);
        Assert.Equal(2, all.Count);
    }

    [Fact]
    public void Effects_leave_the_games_random_draws_alone()
    {
        // Runs ten frames from the same seed and returns the next random value. If the effect took
        // even one number from the game's generator, the two results would differ.
        float Draw(bool withEffect)
        {
            using var h = new Headless(r => { if (withEffect) Effect(r).Rate = 100f; }, seed: 3);
            h.Step(10);
            return h.Runtime.Random.Value;
        }
        Assert.Equal(Draw(false), Draw(true));
    }
}
