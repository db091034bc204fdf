/*
 * Fixes the order and timing of the frame loop: creation, start, physics steps, updates,
 * after-frame phase and destruction, along with delayed calls and scene reloads. Most tests put
 * two probes into a headless scene, let them write their calls to a shared journal and compare it
 * after some frames. A plain Step lasts 1/60 s while a physics step takes 0.02 s, so the expected
 * counts follow from the time accumulated. Frame is called directly where a test needs another
 * length.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class RuntimeTests
{
    /// <summary>
    /// Label and Journal are set after AddComponent, yet the journal receives "A.Awake". This works
    /// because creation waits until the scene callback has returned.
    /// </summary>
    static (Probe A, Probe B) TwoProbes(Runtime r, List<string> journal)
    {
        var a = r.CreateNode("A").AddComponent<Probe>();
        var b = r.CreateNode("B").AddComponent<Probe>();
        a.Label = "A"; a.Journal = journal;
        b.Label = "B"; b.Journal = journal;
        return (a, b);
    }

    [Fact]
    public void Phases_run_in_frame_order_with_every_creation_before_any_first_frame()
    {
        var journal = new List<string>();
        using var h = new Headless(r => TwoProbes(r, journal));
        Assert.Equal(new[] { "A.Awake", "B.Awake" }, journal);

        h.Step(); // 1/60 s: no whole physics step yet
        Assert.Equal(new[] { "A.Awake", "B.Awake", "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, journal);

        journal.Clear();
        h.Step(); // 2/60 s: one 0.02 s step, before the frame's updates
        Assert.Equal(new[] { "A.FixedUpdate", "B.FixedUpdate", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate" }, journal);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time()
    {
        var journal = new List<string>();
        using var h = new Headless(r => TwoProbes(r, journal));
        h.Runtime.Time.TimeScale = 0.6f; // 0.01 s of game time a frame
        h.Step(60);
        // 60 frames of 0.01 s make 0.6 s of game time, which is 30 steps of 0.02 s.
        Assert.Equal(30, journal.Count(j => j == "A.FixedUpdate"));
    }

    [Theory]
    // A frame runs at most 8 steps of 0.02 s; more owed than that and one more step is dropped and flagged.
    [InlineData(0.16f, 8, false)]
    [InlineData(0.5f, 8, true)]
    [InlineData(1f / 60f, 0, false)]
    public void A_frame_owing_more_than_eight_steps_runs_eight_and_says_it_ran_slowly(float delta, int steps, bool slow)
    {
        var journal = new List<string>();
        using var h = new Headless(r => TwoProbes(r, journal));
        h.Runtime.Frame(delta);
        Assert.Equal(steps, journal.Count(j => j == "A.FixedUpdate"));
        Assert.Equal((slow, slow ? 1 : 0), (h.Runtime.Time.IsRunningSlowly, h.Runtime.Time.SlowFrameCount));

        // The dropped time is gone: the next ordinary frame owes no step of it and is not slow.
        journal.Clear();
        h.Runtime.Frame(0.01f);
        Assert.False(h.Runtime.Time.IsRunningSlowly);
        // Checked for the slow case alone: after a frame of 1/60 s, about 0.0267 s is owed by now
        // and a step rightly runs.
        if (slow) Assert.DoesNotContain("A.FixedUpdate", journal);
    }

    [Fact]
    public void A_throwing_behaviour_ends_only_its_own_call()
    {
        var journal = new List<string>();
        using var h = new Headless(r =>
        {
            var (a, _) = TwoProbes(r, journal);
            // Throws on each of the three frames, which gives three errors. A's own LateUpdate and
            // B's Update must still run every time, so the exception is caught around the single
            // call.
            a.OnUpdate = _ => throw new InvalidOperationException("boom");
        });
        h.Step(3);
        Assert.Equal(3, journal.Count(j => j == "B.Update"));
        Assert.Equal(3, journal.Count(j => j == "A.LateUpdate"));
        Assert.Equal(3, h.Runtime.ErrorCount);
        Assert.True(Log.Contains("boom"));
    }

    [Fact]
    public void A_behaviour_on_an_inactive_node_is_created_when_the_node_first_becomes_active()
    {
        var journal = new List<string>();
        SceneNode? holder = null;
        using var h = new Headless(r =>
        {
            holder = r.CreateNode("Holder");
            holder.SetActive(false);
            var p = r.CreateNode("Child", holder).AddComponent<Probe>();
            p.Label = "C"; p.Journal = journal;
        });
        h.Step(2);
        Assert.Empty(journal);
        holder!.SetActive(true);
        // No frame has run since the activation, so Awake is called from within SetActive, while
        // Start waits for the next frame.
        Assert.Equal(new[] { "C.Awake" }, journal);
        h.Step();
        // Started before this frame's physics step, so it takes part in it.
        Assert.Equal(new[] { "C.Awake", "C.Start", "C.FixedUpdate", "C.Update", "C.LateUpdate" }, journal);
        holder.SetActive(false);
        holder.SetActive(true);
        // Switching the node off and on again must not create the behaviour a second time.
        Assert.Single(journal, "C.Awake");
    }

    [Theory]
    [InlineData(1f, 0.5f, 31)]    // asked on frame 1 (t = 1/60), due at 31/60
    [InlineData(0.5f, 0.5f, 61)]  // half speed: twice the frames
    [InlineData(1f, 0f, 1)]       // no delay: later in the same frame
    public void Delayed_calls_run_on_the_frame_their_scaled_time_says(float timeScale, float delay, int expectedFrame)
    {
        var journal = new List<string>();
        using var h = new Headless(r =>
        {
            var (a, _) = TwoProbes(r, journal);
            // FrameCount is 0 throughout the first frame, so the call is asked for once.
            a.OnUpdate = p => { if (r.Time.FrameCount == 0) p.Invoke(nameof(Probe.Ping), delay); };
        });
        h.Runtime.Time.TimeScale = timeScale;
        h.Step(100);
        // The cases count frames from 1 and the journal stamps them from 0, so a call expected on
        // frame 31 reads "A.Ping@30".
        Assert.Equal(new[] { $"A.Ping@{expectedFrame - 1}" }, journal.Where(j => j.Contains("Ping")));
    }

    [Fact]
    public void A_delayed_call_of_a_destroyed_behaviour_never_runs()
    {
        var journal = new List<string>();
        using var h = new Headless(r =>
        {
            var (a, _) = TwoProbes(r, journal);
            // The delay of 0.1 s is six frames, well within the 30 stepped. The error count below
            // shows that the call is dropped and not attempted on a dead behaviour.
            a.OnUpdate = p => { if (r.Time.FrameCount == 0) { p.Invoke(nameof(Probe.Ping), 0.1f); p.Node.Destroy(); } };
        });
        h.Step(30);
        Assert.DoesNotContain(journal, j => j.Contains("Ping"));
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_runs_the_destruction_phase()
    {
        var journal = new List<string>();
        using var h = new Headless(r =>
        {
            var (a, _) = TwoProbes(r, journal);
            a.OnUpdate = p => p.Node.Destroy();
        });
        h.Step();
        // Skips the two Awake and two Start entries. No physics step appears because the first
        // frame is shorter than one. A still gets its LateUpdate, as the destruction comes after
        // all the phases.
        Assert.Equal(new[] { "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate", "A.OnDestroy" },
            journal.Skip(4));
        Assert.Null(h.Runtime.Find("A"));
        journal.Clear();
        h.Step();
        Assert.DoesNotContain(journal, j => j.StartsWith("A.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Static so that it outlives a reload, and therefore set back to 0 at the start of the test.
    /// </summary>
    static int _builds;

    [Fact]
    public void Reload_rebuilds_the_scene_and_keeps_static_state_and_the_time_scale()
    {
        _builds = 0;
        var journal = new List<string>();
        using var h = new Headless(r =>
        {
            _builds++;
            var (a, _) = TwoProbes(r, journal);
            // Just the first scene asks for a reload; without the condition the rebuilt one would
            // ask again on its own first update.
            if (_builds == 1) a.OnUpdate = _ => r.ReloadScene();
        });
        var first = h.Runtime.Find("A")!;
        h.Runtime.Time.TimeScale = 0.75f;
        h.Step();
        // Asked during the frame: the frame finished with the old scene, then the new one was built.
        Assert.Contains("A.LateUpdate", journal);
        Assert.Equal(2, _builds);
        Assert.True(first.IsDestroyed);
        Assert.NotSame(first, h.Runtime.Find("A"));
        // The new A and B and nothing else, so the old roots are gone.
        Assert.Equal(2, h.Runtime.Roots.Count);
        Assert.Equal(0.75f, h.Runtime.Time.TimeScale);
        h.Runtime.ReloadScene(); // between frames: at once
        Assert.Equal(3, _builds);
    }
    sealed class ContactProbe : Behaviour
    {
        public List<string> Journal = new();
        protected internal override void Start() => Journal.Add("Start");
        protected internal override void FixedUpdate() => Journal.Add("FixedUpdate");
        protected internal override void OnTriggerEnter(Collider other) => Journal.Add("TriggerEnter");
    }

    /// <summary>
    /// Builds two overlapping spheres, 0.3 apart, one of them a trigger on a body without gravity.
    /// They touch from the first physics step, so a contact reported before Start would show up in
    /// the journal.
    /// </summary>
    static ContactProbe OverlappingPair(Runtime r, string name)
    {
        var a = r.CreateNode(name);
        a.AddComponent<Rigidbody>().UseGravity = false;
        a.AddComponent<SphereCollider>().IsTrigger = true;
        var b = r.CreateNode(name + " Other");
        b.Position = new Vec3(0.3f, 0f, 0f);
        b.AddComponent<SphereCollider>();
        return a.AddComponent<ContactProbe>();
    }

    [Theory]
    [InlineData(1f / 30f)]  // a slow first frame: one physics step
    [InlineData(0.1f)]      // the longest frame the window allows: five steps
    public void A_first_frame_runs_every_Start_before_its_physics_steps(float frame)
    {
        ContactProbe? probe = null;
        using var h = new Headless(r => probe = OverlappingPair(r, "A"));
        h.Runtime.Frame(frame);
        Assert.Equal("Start", probe!.Journal[0]);
        // One entry even when the frame runs five physics steps: entering is reported when the
        // contact begins, not for each step it lasts.
        Assert.Equal(1, probe.Journal.Count(j => j == "TriggerEnter"));
        Assert.Equal(1, probe.Journal.Count(j => j == "Start"));
    }

    [Fact]
    public void A_behaviour_added_between_frames_starts_before_the_next_frames_physics_steps()
    {
        using var h = new Headless(_ => { });
        h.Step();
        var probe = OverlappingPair(h.Runtime, "Late");
        // Long enough for several physics steps in the probe's very first frame, so Start has to
        // come ahead of all of them.
        h.Runtime.Frame(0.1f);
        Assert.Equal(new[] { "Start", "FixedUpdate" }, probe.Journal.Take(2));
        Assert.Contains("TriggerEnter", probe.Journal);
    }
}
