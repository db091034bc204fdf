/*
 * Builds small aquarium scenes node by node for tests that need exact positions and speeds. Run
 * creates a headless runtime and calls a build delegate, in which a test puts together water,
 * walls, fish, sharks and hooks with the other helpers. Each helper sets its component's values
 * right after adding it, while the scene is still being built. SharkAboutToBite is a ready scene
 * made from the same helpers.
 */
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>Small tanks built in code: one physics step per frame, so distances per step are exact.</summary>
static class AquariumFixture
{
    /// <summary>Water far wider than any test swims: no creature meets its edge.</summary>
    public static readonly Vec3 BigWater = new(100f, 20f, 20f);

    /// <summary>A shark that bites a sleeping fish in the first physics step, and a hook out of reach until a test moves it.</summary>
    public sealed record BitingShark(Headless H, GameShark Shark, GameFish Prey, GameHook Hook);

    /// <summary>
    /// The delegate fills the three locals, so they are set only because Run has called it by the
    /// time the record is made. Shark and prey start 0.5 apart, less than the sum of their radii
    /// (0.4 for the shark's body and 0.5 for the fish), so they overlap from the start.
    /// </summary>
    public static BitingShark SharkAboutToBite()
    {
        GameShark? shark = null;
        GameFish? prey = null;
        GameHook? hook = null;
        var h = Run(r =>
        {
            Water(r, Vec3.zero, BigWater);
            shark = Shark(r, Vec3.zero);
            prey = Fish(r, new Vec3(-0.5f, 0f, 0f), active: false);
            hook = Hook(r, new Vec3(20f, 0f, 0f));
        });
        return new BitingShark(h, shark!, prey!, hook!);
    }

    /// <summary>
    /// Without an input the runtime keeps the source it already has.
    /// </summary>
    public static Headless Run(Action<Runtime> build, ScriptedInput? input = null) =>
        new(r =>
        {
            // A physics step as long as a frame gives one step per frame, so at a speed of 0.1 a
            // test can count distance in frames.
            r.Time.FixedDeltaTime = Headless.FrameTime;
            if (input != null) r.Input.Source = input;
            build(r);
        });

    public static GameWater Water(Runtime r, Vec3 center, Vec3 size, float level = 0f)
    {
        var n = r.CreateNode("Water");
        n.Position = center;
        n.AddComponent<BoxCollider>().Size = size;
        var w = n.AddComponent<GameWater>();
        w.WaterLevel = level;
        return w;
    }

    /// <summary>
    /// A trigger reports contact without pushing back, so the wall does not stop a body by itself.
    /// It is thin along x and 10 by 10 across.
    /// </summary>
    public static SceneNode Wall(Runtime r, float x)
    {
        var n = r.CreateNode("Wall");
        n.Tag = "Tank";
        n.Position = new Vec3(x, 0f, 0f);
        var c = n.AddComponent<BoxCollider>();
        c.Size = new Vec3(0.2f, 10f, 10f);
        c.IsTrigger = true;
        return n;
    }

    /// <summary>
    /// What fish and sharks share. The engine's gravity is off for the body, leaving vertical
    /// movement to the creature's own values. The Model node is made first and so is child 0.
    /// </summary>
    static SceneNode Creature(Runtime r, string name, Vec3 position)
    {
        var n = r.CreateNode(name);
        n.Position = position;
        n.AddComponent<Rigidbody>().UseGravity = false;
        r.CreateNode("Model", n);
        return n;
    }

    /// <summary>
    /// The defaults give an awake fish; pass active: false for one that sleeps.
    /// </summary>
    public static GameFish Fish(Runtime r, Vec3 position, bool active = true, float speed = 0.1f, float gravity = 0.5f,
        float jump = 1f, float jumpFall = 0.1f, float radius = 0.5f, string name = "Fish")
    {
        var n = Creature(r, name, position);
        n.Tag = "Fish";
        n.AddComponent<SphereCollider>().Radius = radius;
        var f = n.AddComponent<GameFish>();
        f.Active = active;
        f.Speed = speed;
        f.Gravity = gravity;
        f.Jump = jump;
        f.JumpFall = jumpFall;
        return f;
    }

    /// <summary>
    /// The root carries the creature and one sphere, while the child named "Shark" carries a
    /// smaller sphere with the mouth and tail segments below it. They are all built before
    /// GameShark is added, so the component finds a whole body. With segments at 0 the shark has no
    /// tail.
    /// </summary>
    public static GameShark Shark(Runtime r, Vec3 position, float speed = 0.1f, float gravity = 0.5f, int segments = 2)
    {
        var n = Creature(r, "Shark Root", position);
        n.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = r.CreateNode("Shark", n);
        body.AddComponent<SphereCollider>().Radius = 0.4f;
        r.CreateNode("Mouth", body).AddComponent<GameSharkMouth>();
        for (int i = 0; i < segments; i++) r.CreateNode($"Segment {i}", body).AddComponent<TailSegment>();
        var s = n.AddComponent<GameShark>();
        s.Active = true;
        s.Speed = speed;
        s.Gravity = gravity;
        return s;
    }

    /// <summary>
    /// It has no Rigidbody, so a test moves it by setting its node's position.
    /// </summary>
    public static GameHook Hook(Runtime r, Vec3 position)
    {
        var n = r.CreateNode("Hook");
        n.Position = position;
        n.AddComponent<SphereCollider>().Radius = 0.3f;
        return n.AddComponent<GameHook>();
    }
}
