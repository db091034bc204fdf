/*
 * Times a whole Runtime.Frame over a scene of animated arms. Build is registered with the catalog
 * as the "arms" scene; it creates the nodes and fills _animators, which the benchmark later walks
 * to start cross-fades. Setup steps ten frames after loading, so first-frame work stays out of the
 * figure.
 */
using BenchmarkDotNet.Attributes;
using Plunge.Core;

namespace Plunge.Bench;

/// <summary>One frame of 100 animated two-bone arms: each animator cross-fades between two clips and its rig reaches a target.</summary>
[MemoryDiagnoser]
public class AnimationBench
{
    const int Arms = 100;
    Runtime _runtime = null!;
    readonly List<Animator> _animators = new();
    /// <summary>
    /// Runs on across invocations, so one in 30 carries the cross-fade calls. A 0.2 s fade lasts 12
    /// frames at 1/60 s, so it ends well before the next one starts.
    /// </summary>
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        var catalog = new SceneCatalog();
        catalog.Register("arms", Build);
        _runtime = new Runtime(catalog, dataDir: Path.GetTempPath());
        _runtime.LoadScene("arms");
        for (int i = 0; i < 10; i++) _runtime.Frame(1f / 60f);
    }

    void Build(Runtime r)
    {
        var swing = new AnimationClip("swing", 1f, loop: true);
        // Curve paths must match the names of the nodes created under each body below. The first
        // and last keys are equal, so the loop closes without a jump.
        swing.Curve("Shoulder").Rotation(0f, new Vec3(0f, 0f, 20f)).Rotation(0.5f, new Vec3(0f, 0f, -20f)).Rotation(1f, new Vec3(0f, 0f, 20f));
        swing.Curve("Shoulder/Elbow").Position(0f, Vec3.up).Position(1f, Vec3.up);
        var lift = new AnimationClip("lift", 2f, loop: true);
        lift.Curve("Shoulder").Rotation(0f, new Vec3(40f, 0f, 0f)).Rotation(2f, new Vec3(-40f, 0f, 0f));
        for (int i = 0; i < Arms; i++)
        {
            var body = r.CreateNode("Body" + i);
            var shoulder = r.CreateNode("Shoulder", body);
            var elbow = r.CreateNode("Elbow", shoulder);
            elbow.LocalPosition = Vec3.up;
            var hand = r.CreateNode("Hand", elbow);
            hand.LocalPosition = Vec3.up;
            var target = r.CreateNode("Target", body);
            // Within reach: the two links are 1 long each, and the target is sqrt(1 + 1 + 0.04) =
            // 1.43 from the body's origin, so the elbow has to bend.
            target.LocalPosition = new Vec3(1f, 1f, 0.2f);
            var animator = body.AddComponent<Animator>();
            animator.AddState("swing", swing);
            animator.AddState("lift", lift);
            _animators.Add(animator);
            var rig = r.CreateNode("Rig", body).AddComponent<Rig>();
            rig.Weight = 0.7f;
            var reach = rig.Node.AddComponent<TwoBoneReach>();
            reach.Root = shoulder;
            reach.Mid = elbow;
            reach.Tip = hand;
            reach.Target = target;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void FrameOf100Arms()
    {
        // Every 30 frames each animator starts a cross-fade to its other state.
        if (++_frame % 30 == 0)
            foreach (var a in _animators) a.CrossFade(a.GetCurrentState().Name == "swing" ? "lift" : "swing", 0.2f);
        _runtime.Frame(1f / 60f);
    }
}
