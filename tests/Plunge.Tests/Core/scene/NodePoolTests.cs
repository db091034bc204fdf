/*
 * Checks that a pooled copy of an effect cannot be told from a fresh clone, and when a finished
 * copy must not be reused. A copy is taken, lives for some frames and is kept by its pool when it
 * is destroyed at the end of a frame; the next take hands it out with its template's settings put
 * back. The comparison tests play the same scenario twice with different ways of spawning and
 * compare the results as text. Others measure allocations, or show that a copy is dropped if a
 * child moved away or a component cannot be put back.
 */
using System.Reflection;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

public sealed class NodePoolTests
{
    /// <summary>
    /// Two different places, so a position left over from the first life would show in the second.
    /// </summary>
    static readonly Vec3 First = new(2f, -1f, 0.5f), Second = new(-3f, 0.5f, 1f);

    /// <summary>
    /// Spawns a big splash twice, the first scaled and its settings changed; what the second looks like as it
    /// appears, then every particle it throws.
    /// </summary>
    static (bool Same, string Look, List<string> Particles) SplashTwice(Func<Vec3, SceneNode> spawn)
    {
        // Both runs of a comparison use the same seed and the same steps. A pooled copy that drew
        // one random number more or less than a fresh one would throw different particles.
        using var h = new Headless(_ => { }, seed: 5);
        h.Step(3);
        var first = spawn(First);
        first.LocalScale = Vec3.one * 2f;
        // The settings are changed both before and after the first frame, and both changes must be
        // gone in the second life.
        first.GetComponent<ParticleEffect>()!.Burst = 3;
        h.Step();
        first.GetComponent<ParticleEffect>()!.Speed = 20f;
        Assert.True(h.StepUntil(() => first.IsDestroyed, 240), "the first splash should have finished");

        var second = spawn(Second);
        var fx = second.GetComponent<ParticleEffect>()!;
        // Read before any frame has run, so it shows the state straight after spawning. The sound
        // and root counts at the end catch a splash that made no sound or a first one still in the
        // scene.
        string look = $"{second.Name} {second.IsDestroyed} {second.ActiveSelf} {second.Position} {second.LocalScale} {second.ChildCount} " +
                      $"{second.Find("Spray")?.LossyScale} {fx.Burst} {fx.Speed} {fx.DestroyWhenDone} {fx.ParticleCount} {fx.EmittedTotal} " +
                      $"{h.Runtime.Audio.Count(Sound.Splash)} {h.Runtime.Roots.Count}";
        var particles = new List<string>();
        for (int i = 0; i < 30; i++)
        {
            h.Step();
            // Includes the child effects, so a Spray that was not put back properly is noticed as
            // well.
            foreach (var effect in second.GetComponentsInChildren<ParticleEffect>())
                foreach (var p in effect.Particles) particles.Add($"{i} {effect.Node.Name} {p.Position} {p.Size} {p.Color}");
        }
        return (ReferenceEquals(first, second), look, particles);
    }

    [Fact]
    public void A_finished_effect_comes_back_as_the_next_spawn_and_shows_what_a_fresh_copy_shows()
    {
        var pooled = SplashTwice(at => CResources.Instantiate("Fx/SplashBig", at, Quat.identity, null)!);
        var fresh = SplashTwice(at =>
        {
            var copy = CResources.Load<SceneNode>("Fx/SplashBig")!.Clone();
            copy.Position = at;
            return copy;
        });

        Assert.True(pooled.Same, "the second splash should be the first one back");
        Assert.False(fresh.Same);
        // Spelled out so that two equally wrong runs cannot pass: burst 180 and speed 10 are the
        // template's, not the 3 and 20 set on the first splash, and two splash sounds have been
        // played with one root left.
        Assert.Equal($"SplashBig False True {Second} {Vec3.one} 1 {Vec3.one} 180 10 True 0 0 2 1", fresh.Look);
        Assert.Equal(fresh.Look, pooled.Look);
        Assert.NotEmpty(fresh.Particles);
        Assert.Equal(fresh.Particles, pooled.Particles);
    }

    [Fact]
    public void A_copy_reserved_ahead_shows_what_a_fresh_copy_shows()
    {
        NodePool? pool = null;
        var reserved = SplashTwice(at =>
        {
            // Made on the first spawn, because by then the run's own game exists to load the
            // template from.
            if (pool == null)
            {
                pool = new NodePool(CResources.Load<SceneNode>("Fx/SplashBig")!);
                pool.Reserve(2);
            }
            var copy = pool.Take();
            copy.Position = at;
            return copy;
        });
        SceneNode? template = null;
        var fresh = SplashTwice(at =>
        {
            // Loaded in the run's own game: resources are a game's.
            template ??= CResources.Load<SceneNode>("Fx/SplashBig")!;
            var copy = template.Clone();
            copy.Position = at;
            return copy;
        });

        Assert.Equal(fresh.Look, reserved.Look);
        Assert.NotEmpty(fresh.Particles);
        Assert.Equal(fresh.Particles, reserved.Particles);
        // Two copies were reserved, so one is still unused at the second take. The finished copy
        // is expected to come out ahead of it.
        Assert.True(reserved.Same, "the finished first splash should come back as the second");
    }

    [Fact]
    public void The_first_life_of_a_copy_reserved_ahead_allocates_nothing()
    {
        using var h = new Headless(_ => { });
        var template = CResources.Load<SceneNode>("Fx/SplashBig")!;
        // Another pool's copy lives first, so what is measured is the reserved copy's life alone.
        var other = new NodePool(template).Take();
        Assert.True(h.StepUntil(() => other.IsDestroyed, 240));
        var pool = new NodePool(template);
        pool.Reserve(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var copy = pool.Take();
        // A plain loop: a condition delegate would be an allocation of the test's own.
        for (int i = 0; i < 240 && !copy.IsDestroyed; i++) h.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(copy.IsDestroyed, "the splash should have finished");
        Assert.Equal(0L, allocated);
        // The copy has gone back to its pool, so the allocation-free stretch covers the whole
        // life: taking, playing, ending and keeping.
        Assert.Equal(1, pool.KeptCount);
    }

    [Fact]
    public void A_kept_copy_takes_every_setting_of_its_template_again()
    {
        using var h = new Headless(_ => { });
        var template = new SceneNode("Fx");
        var fx = template.AddComponent<ParticleEffect>();
        var cue = template.AddComponent<SoundCue>();
        cue.Sound = Sound.Ding;
        // Reads the fields by reflection, so a public setting added to ParticleEffect later is
        // tested without a change here.
        var fields = typeof(ParticleEffect).GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly);
        // Gives the template values other than the defaults. Otherwise a pool that reset to
        // defaults, and not to the template, would pass.
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(fx, Different(fields[i].FieldType, i, fields[i].GetValue(fx)));
        var pool = new NodePool(template);

        var copy = pool.Take();
        var used = copy.GetComponent<ParticleEffect>()!;
        // The salt is 7 higher than for the template, so the copy's values differ: the float at
        // index 2 is 2.25 there and 9.25 here. A bool is flipped from what the copy took over.
        for (int i = 0; i < fields.Length; i++) fields[i].SetValue(used, Different(fields[i].FieldType, i + 7, fields[i].GetValue(used)));
        copy.GetComponent<SoundCue>()!.Sound = Sound.Bite;
        copy.GetComponent<SoundCue>()!.Enabled = false;
        copy.Destroy();
        // Destroy takes effect at the end of a frame, so the pool has nothing to keep until this
        // step has run.
        h.Step();
        Assert.Equal(1, pool.KeptCount);

        var again = pool.Take();
        Assert.Same(copy, again);
        // The component is still the one in use, as the copy is the same node. Arrays are equal by
        // reference here, so a Color[] field must hold the template's own array again.
        foreach (var f in fields) Assert.True(Equals(f.GetValue(fx), f.GetValue(used)), $"{f.Name} was not put back");
        Assert.Equal(Sound.Ding, again.GetComponent<SoundCue>()!.Sound);
        Assert.True(again.GetComponent<SoundCue>()!.Enabled);
    }

    /// <summary>A value of the field's type other than <paramref name="now"/>.</summary>
    static object Different(Type type, int salt, object? now)
    {
        // The bool case flips the present value; the other types build theirs from the salt alone.
        // The remainder by 9 keeps red at or below 0.8 and still tells salts 7 apart from each
        // other. An unknown type throws, so a new kind of setting cannot go untested.
        object value = type == typeof(float) ? 0.25f + salt
            : type == typeof(int) ? 3 + salt
            : type == typeof(bool) ? !(bool)now!
            : type == typeof(Color) ? new Color(0.1f * (salt % 9), 0.5f, 0.25f, 1f)
            : type == typeof(Color[]) ? new[] { new Color(0.1f * (salt % 9), 0.5f, 0.25f, 1f) }
            : throw new InvalidOperationException($"a tunable of type {type.Name}: teach this test a value for it");
        return value;
    }

    [Fact]
    public void Keeping_the_first_finished_copies_of_a_new_pool_allocates_nothing()
    {
        using var h = new Headless(_ => { });
        var template = new SceneNode("Fx");
        template.AddComponent<ParticleEffect>();
        // Another pool's copy goes through a life first, so the frame measured holds only the new pool's first keeps.
        var other = new NodePool(template);
        other.Take().Destroy();
        h.Step(2);
        var pool = new NodePool(template);
        var copies = new[] { pool.Take(), pool.Take(), pool.Take(), pool.Take(), pool.Take() };
        h.Step();
        // Asked for before the measurement starts; the copies are kept during the measured step,
        // when the destruction is carried out.
        foreach (var copy in copies) copy.Destroy();

        long before = GC.GetAllocatedBytesForCurrentThread();
        h.Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Makes sure the measured frame really kept all five, as a pool that kept none could also
        // allocate nothing.
        Assert.Equal(5, pool.KeptCount);
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void A_copy_that_lost_a_living_node_to_another_tree_is_not_kept()
    {
        using var h = new Headless(_ => { });
        var holder = h.Runtime.CreateNode("Holder");
        var first = CResources.Instantiate("Fx/SplashBig", Vec3.zero, Quat.identity, null)!;
        var spray = first.Find("Spray")!;
        // Lets the child live on after its own particles end. Moved under the holder, it is out of
        // the splash's tree when that is destroyed.
        spray.GetComponent<ParticleEffect>()!.DestroyWhenDone = false;
        spray.SetParent(holder);
        Assert.True(h.StepUntil(() => first.IsDestroyed, 240));

        var second = CResources.Instantiate("Fx/SplashBig", Vec3.zero, Quat.identity, null)!;
        Assert.NotSame(first, second);
        // The second splash must come complete with its own Spray, while the first one's stays
        // where it was put.
        Assert.NotNull(second.Find("Spray"));
        Assert.Same(holder, spray.Parent);
        Assert.False(spray.IsDestroyed);
    }

    [Fact]
    public void A_delayed_destroy_asked_for_in_an_earlier_life_does_not_reach_the_next()
    {
        using var h = new Headless(_ => { });
        var first = CResources.Instantiate("Fx/Poof", Vec3.zero, Quat.identity, null)!;
        // Still pending when the poof ends by itself, within the 120 frames, or 2 s, allowed
        // below.
        first.Destroy(3f);
        Assert.True(h.StepUntil(() => first.IsDestroyed, 120), "the poof should have finished long before 3 s");

        var second = CResources.Instantiate("Fx/Poof", Vec3.zero, Quat.identity, null)!;
        Assert.Same(first, second);
        // Keeps the second life from ending on its own, so the old request is what could still
        // destroy it. The 240 frames are 4 s, past the 3 s asked for.
        second.GetComponent<ParticleEffect>()!.DestroyWhenDone = false;
        h.Step(240);
        Assert.False(second.IsDestroyed);
        Assert.Contains(second, h.Runtime.Roots);
    }

    [Fact]
    public void A_template_with_a_component_that_cannot_be_put_back_is_cloned_every_time()
    {
        using var h = new Headless(_ => { });
        var template = new SceneNode("Probed");
        template.AddComponent<Probe>();
        var pool = new NodePool(template);
        var first = pool.Take();
        first.Destroy();
        h.Step();

        // Nothing is kept, so the next take has to be a new clone. Reusing the node would carry
        // the probe's old state into its next life.
        Assert.Equal(0, pool.KeptCount);
        Assert.NotSame(first, pool.Take());
    }
}
