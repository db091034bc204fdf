using Plunge.Core;
using static Plunge.Game.SceneKit;

namespace Plunge.Game;

/// <summary>
/// A glass tank seen from the side: sleeping fish, one awake fish, the mermaid, the shark and drifting hooks.
/// The camera looks at the tank from +z, so creatures swim towards −x, screen right; asleep, fish face the player.
/// Nothing touches anything until the first tap. A leap over the end wall drops a creature to the floor, where it dies.
/// </summary>
public sealed class AquariumScene : ISceneBuilder
{
    public string Name => "aquarium";

    // Per-step distances that give a visible leap: Jump − JumpFall must exceed Gravity.
    const float Speed = 0.004f, Gravity = 0.12f, Jump = 0.34f, JumpFall = 0.012f;
    const float TankHalfWidth = 3.2f, WaterTop = 2f, WaterBottom = -2.4f, TankHalfDepth = 1.2f;
    // Below the fish's death height by more than the largest creature's radius, so nothing rests on it alive.
    const float FloorTop = -6f;
    // The shark cruises here: as deep as its dorsal fin needs to stay under the surface.
    const float SharkLevel = 1.3f;

    static readonly Color Sand = new(0.96f, 0.84f, 0.55f);

    public void Build(Runtime runtime)
    {
        runtime.Audio.PlayMusic(Music.Aquarium);
        var cameraNode = runtime.CreateNode("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        // Close enough that the tank spans most of the width, far enough that a creature fallen beside the
        // stand still lies wholly in view.
        cameraNode.Position = new Vec3(0f, -1.3f, 14.6f);
        cameraNode.LookAt(new Vec3(0f, -1.3f, 0f));
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 58f;
        camera.BackgroundColor = AquariumRoom.WallPaper;

        // Seen from +z, the tank wants its light from the player's side.
        var sun = runtime.CreateNode("Sun");
        sun.Rotation = Quat.LookRotation(new Vec3(-0.35f, -0.9f, -0.45f), Vec3.up);
        sun.AddComponent<Light>().Shadows = true;

        BuildRoom(runtime);
        BuildTank(runtime);
        runtime.CreateNode("Ripples").AddComponent<WaterRipples>().Water = runtime.Find("Water")!;

        var r = runtime.Random;
        var fish = runtime.CreateNode("Fish");
        // Apart by more than their radii (fish up to 0.6, the mermaid 0.8) and clear of the hooks' drift.
        var sleeping = new[] { new Vec3(-0.5f, -0.1f, 0.2f), new Vec3(-1.0f, 0.9f, -0.2f), new Vec3(-2.0f, -1.2f, 0.3f), new Vec3(-2.6f, 0.6f, 0f) };
        for (int i = 0; i < sleeping.Length; i++)
            CreateFish(runtime, fish, $"Fish {i + 1}", sleeping[i], FishColor(r.Range(0, 4)), active: false);
        CreateFish(runtime, fish, "Leader", new Vec3(1.7f, 0.3f, 0.2f), new Color(1f, 0.45f, 0.1f), active: true);
        CreateMermaid(runtime, new Vec3(0.6f, -0.9f, -0.3f));
        // Far enough from the right wall that its tail stays inside the glass (the Leader's too).
        CreateShark(runtime, new Vec3(1.2f, SharkLevel, -0.3f));

        // A hook drifts ±1 along (1, 1, 1): centred near the middle of the tank's depth it stays inside the glass.
        CreateHook(runtime, new Vec3(-1.4f, 1.5f, -0.1f));
        CreateHook(runtime, new Vec3(-0.6f, 0.8f, 0.1f));
        CreateHook(runtime, new Vec3(-1.6f, -1.3f, 0.1f));

        runtime.CreateNode("Aquarium Summary").AddComponent<AquariumSummary>();
        BuildGoal(runtime);
        if (runtime.Autoplay) runtime.CreateNode("Autoplay").AddComponent<AquariumAutoplay>();
    }

    /// <summary>The goal's counter and line at the top, the first-time hint, the result panels and the pause menu.</summary>
    static void BuildGoal(Runtime runtime)
    {
        var play = Play(runtime, "aquarium");
        var canvas = play.Canvas;
        var goal = runtime.CreateNode("Aquarium Goal").AddComponent<AquariumGoal>();
        var ink = Hex("#0D3B66");
        var counter = Ui(canvas, "Counter", new Vec2(0.5f, 1f), new Vec2(360f, 104f), new Vec2(0f, -14f));
        Image(counter, new Color(1f, 1f, 1f, 0.85f), cornerRadius: 26f);
        goal.SafeLabel = Label(Ui(counter, "Safe", new Vec2(0.5f, 1f), new Vec2(340f, 54f), new Vec2(0f, -4f)), "", 36f, Hex("#00838F"));
        goal.ClockLabel = Label(Ui(counter, "Clock", new Vec2(0f, 0f), new Vec2(140f, 44f), new Vec2(10f, 4f)), "", 28f, ink);
        goal.LostLabel = Label(Ui(counter, "Lost", new Vec2(1f, 0f), new Vec2(140f, 44f), new Vec2(-10f, 4f)), "", 28f, Hex("#C62828"));
        Label(Ui(canvas, "Goal", new Vec2(0.5f, 1f), new Vec2(520f, 40f), new Vec2(0f, -124f)),
            $"Keep {AquariumGoal.Needed} fish safe for {AquariumGoal.Seconds:0} s!", 26f, ink);
        Hint(canvas, "aquarium", "Tap to swim and leap", new Vec2(0.5f, 0.22f), Vec2.zero);
        ResultAction Retry(string key) => new("Retry", runtime.ReloadScene, key);
        var home = new ResultAction("Home", () => runtime.LoadScene(PauseMenu.HomeScene));
        goal.Win = ResultCard(canvas, "Win", play, "ALL SAFE!", Hex("#00ACC1"), Retry("Enter"), home);
        goal.Fail = ResultCard(canvas, "Fail", play, "GOBBLED!", Hex("#FB8C00"), Retry("Enter"), home);
        PauseCard(play);
    }

    static Color FishColor(int i) => i switch
    {
        0 => new Color(1f, 0.8f, 0.1f),
        1 => new Color(0.2f, 0.8f, 0.9f),
        2 => new Color(1f, 0.4f, 0.6f),
        _ => new Color(0.5f, 0.9f, 0.3f),
    };

    static SceneNode Transparent(SceneNode node)
    {
        node.GetComponent<MeshRenderer>()!.Material!.Transparent = true;
        return node;
    }

    static void BuildRoom(Runtime runtime)
    {
        // The floor a creature falls to when it leaps out of the tank: solid, so the fallen come to rest on it.
        // Thick, so the fallen pushing one another never push one through it.
        var floor = CastsNoShadow(Primitive(runtime, "Floor", PrimitiveType.Cube, new Vec3(0f, FloorTop - 2f, 0f), new Vec3(40f, 4f, 12f), Sand));
        floor.AddComponent<BoxCollider>();
        AquariumRoom.Build(runtime, FloorTop, WaterBottom - 0.2f, TankHalfWidth + 0.3f, TankHalfDepth + 0.3f);
    }

    static void BuildTank(Runtime runtime)
    {
        float height = WaterTop - WaterBottom;
        float midY = (WaterTop + WaterBottom) * 0.5f;
        var water = runtime.CreateNode("Water");
        water.Position = new Vec3(0f, midY, 0f);
        water.LocalScale = new Vec3(TankHalfWidth * 2f, height, TankHalfDepth * 2f);
        MeshRenderer.Add(water, PrimitiveType.Cube, new Color(0.25f, 0.65f, 0.95f, 0.45f));
        Surface(water, Material.WaterShader, transparent: true);
        water.AddComponent<BoxCollider>();
        water.AddComponent<GameWater>().WaterLevel = SharkLevel - midY;

        var glass = new Color(0.85f, 0.95f, 1f, 0.25f);
        Transparent(Primitive(runtime, "Glass Bottom", PrimitiveType.Cube, new Vec3(0f, WaterBottom - 0.1f, 0f), new Vec3(TankHalfWidth * 2f + 0.2f, 0.2f, TankHalfDepth * 2f + 0.2f), glass));
        Transparent(Primitive(runtime, "Glass Back", PrimitiveType.Cube, new Vec3(0f, midY + 0.3f, -TankHalfDepth - 0.05f), new Vec3(TankHalfWidth * 2f + 0.2f, height + 0.6f, 0.1f), glass));
        Surface(Primitive(runtime, "Gravel", PrimitiveType.Cube, new Vec3(0f, WaterBottom + 0.1f, 0f), new Vec3(TankHalfWidth * 2f, 0.2f, TankHalfDepth * 2f), new Color(0.95f, 0.75f, 0.45f)), Material.CausticsShader);
        foreach (float side in new[] { -1f, 1f })
        {
            // The tank's end walls: creatures in the water stop at the one ahead of them.
            var wall = Transparent(Primitive(runtime, side < 0 ? "Tank Left" : "Tank Right", PrimitiveType.Cube,
                new Vec3(side * (TankHalfWidth + 0.05f), midY + 0.3f, 0f), new Vec3(0.1f, height + 0.6f, TankHalfDepth * 2f + 0.2f), glass));
            wall.Tag = "Tank";
            // The trigger reaches half a unit into the water: a fish stops there with its nose still behind the glass.
            var stop = wall.AddComponent<BoxCollider>();
            stop.IsTrigger = true;
            stop.Size = new Vec3(6f, 1f, 1f);
            stop.Center = new Vec3(side * -2.5f, 0f, 0f);
        }
        for (int i = 0; i < 5; i++)
        {
            var weed = runtime.CreateNode($"Weed {i}");
            weed.Position = new Vec3(-2.6f + i * 1.3f, WaterBottom + 0.7f, -0.8f);
            weed.LocalScale = new Vec3(0.18f, 0.7f + 0.15f * (i % 3), 0.18f);
            MeshRenderer.Add(weed, PrimitiveType.Capsule, new Color(0.2f, 0.75f, 0.35f));
        }
    }

    static SceneNode CreatureRoot(Runtime runtime, string name, SceneNode? parent, Vec3 position)
    {
        var node = runtime.CreateNode(name, parent);
        node.Position = position;
        // Creatures fall by their own per-step gravity; the body's only takes over once they die.
        var body = node.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 20f;
        node.AddComponent<ContactShadow>().Radius = 0.8f;
        return node;
    }

    static Animator SwimAnimator(SceneNode model, string bodyPath, string tailPath, string? jawPath = null)
    {
        var animator = model.AddComponent<Animator>();
        var bounce = new AnimationClip("Bounce", 1.2f, loop: true);
        bounce.Curve(bodyPath).Position(0f, Vec3.zero).Position(0.6f, new Vec3(0f, 0.12f, 0f)).Position(1.2f, Vec3.zero);
        var swim = new AnimationClip("Swim", 0.5f, loop: true);
        swim.Curve(tailPath).Rotation(0f, new Vec3(0f, -25f, 0f)).Rotation(0.25f, new Vec3(0f, 25f, 0f)).Rotation(0.5f, new Vec3(0f, -25f, 0f));
        var roll = new AnimationClip("Roll", 0.4f, loop: true);
        roll.Curve(tailPath).Rotation(0f, new Vec3(0f, -40f, 0f)).Rotation(0.2f, new Vec3(0f, 40f, 0f)).Rotation(0.4f, new Vec3(0f, -40f, 0f));
        var splash = new AnimationClip("Splash", 0.3f, loop: true);
        splash.Curve(bodyPath).Rotation(0f, new Vec3(0f, 0f, -10f)).Rotation(0.15f, new Vec3(0f, 0f, 10f)).Rotation(0.3f, new Vec3(0f, 0f, -10f));
        var idle = new AnimationClip("Idle", 1f, loop: true);
        idle.Curve(tailPath).Rotation(0f, Vec3.zero);
        animator.AddState("Bounce", bounce);
        animator.AddState("Swim/Fly", swim);
        animator.AddState("Roll", roll);
        animator.AddState("Splash", splash);
        animator.AddState("Idle", idle);
        var bite = new AnimationClip("Bite", 0.3f);
        bite.Curve(bodyPath).Scale(0f, Vec3.one).Scale(0.15f, new Vec3(1.15f, 0.9f, 1.1f)).Scale(0.3f, Vec3.one);
        // Open wide, then snap shut.
        if (jawPath != null) bite.Curve(jawPath).Rotation(0f, Vec3.zero).Rotation(0.1f, new Vec3(35f, 0f, 0f)).Rotation(0.3f, Vec3.zero);
        animator.AddState("Bite", bite);
        return animator;
    }

    /// <summary>A fish's model faces +z: it swims nose first once turned −90° about y.</summary>
    static SceneNode FishModel(Runtime runtime, SceneNode root, Color color)
    {
        var model = runtime.CreateNode("Model", root);
        model.LocalScale = new Vec3(1.8f, 1.8f, 1.8f);
        var body = Primitive(model, "Body", PrimitiveType.Sphere, Vec3.zero, new Vec3(0.7f, 0.9f, 1.6f), color);
        var fin = color * new Color(0.8f, 0.8f, 0.8f);
        Primitive(body, "Eye L", PrimitiveType.Sphere, new Vec3(-0.42f, 0.15f, 0.28f), new Vec3(0.22f, 0.22f, 0.12f), Color.white);
        Primitive(body, "Eye R", PrimitiveType.Sphere, new Vec3(0.42f, 0.15f, 0.28f), new Vec3(0.22f, 0.22f, 0.12f), Color.white);
        Primitive(body, "Pupil L", PrimitiveType.Sphere, new Vec3(-0.48f, 0.15f, 0.3f), new Vec3(0.1f, 0.1f, 0.06f), Color.black);
        Primitive(body, "Pupil R", PrimitiveType.Sphere, new Vec3(0.48f, 0.15f, 0.3f), new Vec3(0.1f, 0.1f, 0.06f), Color.black);
        // Sizes under the body are in its squashed units: a fin of world size s has scale s / (0.7, 0.9, 1.6).
        Primitive(body, "Lips", PrimitiveType.Sphere, new Vec3(0f, -0.08f, 0.47f), new Vec3(0.3f, 0.12f, 0.06f), color * new Color(0.7f, 0.55f, 0.55f));
        Primitive(body, "Dorsal Fin", PrimitiveType.Sphere, new Vec3(0f, 0.47f, -0.08f), new Vec3(0.07f, 0.45f, 0.3f), fin, new Vec3(-25f, 0f, 0f));
        Primitive(body, "Side Fin L", PrimitiveType.Sphere, new Vec3(-0.48f, -0.2f, 0.05f), new Vec3(0.05f, 0.2f, 0.16f), fin, new Vec3(-40f, 0f, 25f));
        Primitive(body, "Side Fin R", PrimitiveType.Sphere, new Vec3(0.48f, -0.2f, 0.05f), new Vec3(0.05f, 0.2f, 0.16f), fin, new Vec3(-40f, 0f, -25f));
        var tail = runtime.CreateNode("Tail", model);
        tail.LocalPosition = new Vec3(0f, 0f, -0.75f);
        // A forked tail: two lobes spread from the stem.
        Primitive(tail, "Fin", PrimitiveType.Sphere, new Vec3(0f, 0.2f, -0.25f), new Vec3(0.06f, 0.55f, 0.28f), fin, new Vec3(-40f, 0f, 0f));
        Primitive(tail, "Fin Lower", PrimitiveType.Sphere, new Vec3(0f, -0.2f, -0.25f), new Vec3(0.06f, 0.55f, 0.28f), fin, new Vec3(40f, 0f, 0f));
        SwimAnimator(model, "Body", "Tail");
        return model;
    }

    static void CreateFish(Runtime runtime, SceneNode parent, string name, Vec3 position, Color color, bool active)
    {
        var root = CreatureRoot(runtime, name, parent, position);
        root.Tag = "Fish";
        FishModel(runtime, root, color);
        root.AddComponent<SphereCollider>().Radius = 1f;
        var fish = root.AddComponent<GameFish>();
        fish.Active = active;
        Tune(fish);
    }

    static void Tune(GameFish fish)
    {
        fish.Speed = Speed;
        fish.Gravity = Gravity;
        fish.Jump = Jump;
        fish.JumpFall = JumpFall;
    }

    static void CreateMermaid(Runtime runtime, Vec3 position)
    {
        var root = CreatureRoot(runtime, "Mermaid Girl", null, position);
        root.Tag = "Fish";
        root.LocalScale = new Vec3(0.8f, 0.8f, 0.8f);
        var model = runtime.CreateNode("Model", root);
        // Drawn larger than she touches, so she reads beside the fish at the phone's size.
        model.LocalScale = new Vec3(1.3f, 1.3f, 1.3f);
        var skin = new Color(1f, 0.74f, 0.55f);
        var tailColor = new Color(0.1f, 0.75f, 0.65f);
        // She lies along x; her spinning child turns about its own z axis on a leap.
        var spinner = runtime.CreateNode("Mermaid", model);
        var hair = new Color(1f, 0.32f, 0.12f);
        var shell = new Color(0.75f, 0.45f, 0.95f);
        var body = Primitive(spinner, "Body", PrimitiveType.Capsule, Vec3.zero, new Vec3(0.5f, 0.7f, 0.5f), skin);
        body.LocalRotation = Quat.Euler(0f, 0f, 90f);
        Primitive(spinner, "Top L", PrimitiveType.Sphere, new Vec3(-0.35f, -0.12f, 0.14f), new Vec3(0.24f, 0.22f, 0.24f), shell);
        Primitive(spinner, "Top R", PrimitiveType.Sphere, new Vec3(-0.35f, -0.12f, -0.14f), new Vec3(0.24f, 0.22f, 0.24f), shell);
        Primitive(spinner, "Arm L", PrimitiveType.Capsule, new Vec3(-0.2f, -0.05f, 0.3f), new Vec3(0.13f, 0.3f, 0.13f), skin, new Vec3(0f, 0f, 70f));
        Primitive(spinner, "Arm R", PrimitiveType.Capsule, new Vec3(-0.2f, -0.05f, -0.3f), new Vec3(0.13f, 0.3f, 0.13f), skin, new Vec3(0f, 0f, 70f));
        var head = Primitive(spinner, "Head", PrimitiveType.Sphere, new Vec3(-0.95f, 0.05f, 0f), new Vec3(0.55f, 0.55f, 0.55f), skin);
        // Big eyes and a wide smile on the face's front (−x), strong enough to read through the tinted water.
        foreach (float side in new[] { -1f, 1f })
        {
            string n = side < 0 ? "L" : "R";
            Primitive(head, "Eye White " + n, PrimitiveType.Sphere, new Vec3(-0.4f, 0.08f, side * 0.19f), new Vec3(0.12f, 0.26f, 0.2f), Color.white);
            Primitive(head, "Eye " + n, PrimitiveType.Sphere, new Vec3(-0.46f, 0.06f, side * 0.19f), new Vec3(0.08f, 0.18f, 0.13f), new Color(0.1f, 0.12f, 0.35f));
            Primitive(head, "Cheek " + n, PrimitiveType.Sphere, new Vec3(-0.4f, -0.14f, side * 0.3f), new Vec3(0.06f, 0.1f, 0.14f), new Color(1f, 0.5f, 0.55f));
        }
        Primitive(head, "Smile", PrimitiveType.Sphere, new Vec3(-0.47f, -0.2f, 0f), new Vec3(0.07f, 0.07f, 0.26f), new Color(0.85f, 0.2f, 0.3f));
        Primitive(spinner, "Hair", PrimitiveType.Sphere, new Vec3(-0.9f, 0.2f, 0f), new Vec3(0.62f, 0.5f, 0.62f), hair);
        // Long hair streaming back over her shoulders.
        Primitive(spinner, "Locks", PrimitiveType.Sphere, new Vec3(-0.45f, 0.25f, 0f), new Vec3(0.9f, 0.22f, 0.5f), hair, new Vec3(0f, 0f, -12f));
        Primitive(spinner, "Starfish", PrimitiveType.Sphere, new Vec3(-1.05f, 0.42f, 0.22f), new Vec3(0.2f, 0.2f, 0.08f), new Color(1f, 0.85f, 0.15f), new Vec3(0f, 60f, 0f));
        Primitive(spinner, "Lock Ends", PrimitiveType.Sphere, new Vec3(-0.05f, 0.28f, 0f), new Vec3(0.45f, 0.16f, 0.36f), hair, new Vec3(0f, 0f, 8f));
        var tail = runtime.CreateNode("Tail", spinner);
        tail.LocalPosition = new Vec3(0.7f, 0f, 0f);
        Primitive(tail, "Scales", PrimitiveType.Capsule, new Vec3(0.45f, 0f, 0f), new Vec3(0.42f, 0.55f, 0.42f), tailColor).LocalRotation = Quat.Euler(0f, 0f, 90f);
        Primitive(tail, "Narrow", PrimitiveType.Capsule, new Vec3(0.85f, 0f, 0f), new Vec3(0.26f, 0.3f, 0.26f), tailColor, new Vec3(0f, 0f, 90f));
        // A fluke of two lobes, like a dolphin's.
        Primitive(tail, "Fin", PrimitiveType.Sphere, new Vec3(1.12f, 0.18f, 0f), new Vec3(0.22f, 0.5f, 0.08f), tailColor * new Color(0.8f, 1f, 0.9f), new Vec3(0f, 0f, -35f));
        Primitive(tail, "Fin Lower", PrimitiveType.Sphere, new Vec3(1.12f, -0.18f, 0f), new Vec3(0.22f, 0.5f, 0.08f), tailColor * new Color(0.8f, 1f, 0.9f), new Vec3(0f, 0f, 35f));
        SwimAnimator(model, "Mermaid/Body", "Mermaid/Tail");
        root.AddComponent<SphereCollider>().Radius = 1f;
        var mermaid = root.AddComponent<GameFish>();
        mermaid.Mermaid = true;
        Tune(mermaid);
    }

    static void CreateShark(Runtime runtime, Vec3 position)
    {
        var root = CreatureRoot(runtime, "Great Shark", null, position);
        root.LocalScale = new Vec3(0.7f, 0.7f, 0.7f);
        // Already facing its swim direction, so its turn on creation moves nothing.
        root.Rotation = Quat.Euler(0f, -90f, 0f);
        var main = root.AddComponent<CapsuleCollider>();
        main.Direction = 2;
        main.Radius = 0.5f;
        main.Height = 2.4f;
        var grey = new Color(0.52f, 0.57f, 0.63f);
        var belly = new Color(0.92f, 0.95f, 1f);
        var body = runtime.CreateNode("Shark", root);
        var bodyCollider = body.AddComponent<CapsuleCollider>();
        bodyCollider.Direction = 2;
        bodyCollider.Radius = 0.45f;
        bodyCollider.Height = 2.2f;
        Primitive(body, "Hull", PrimitiveType.Sphere, Vec3.zero, new Vec3(0.9f, 0.9f, 2.4f), grey);
        Primitive(body, "Snout", PrimitiveType.Sphere, new Vec3(0f, 0.08f, 0.95f), new Vec3(0.62f, 0.55f, 0.9f), grey);
        Primitive(body, "Belly", PrimitiveType.Sphere, new Vec3(0f, -0.18f, 0.1f), new Vec3(0.75f, 0.6f, 2f), belly);
        // Tall, swept back and thin: the fin that says "shark" above the water line.
        Primitive(body, "Dorsal", PrimitiveType.Sphere, new Vec3(0f, 0.62f, -0.15f), new Vec3(0.08f, 0.85f, 0.5f), grey, new Vec3(-35f, 0f, 0f));
        Primitive(body, "Fin L", PrimitiveType.Sphere, new Vec3(-0.45f, -0.28f, 0.25f), new Vec3(0.7f, 0.06f, 0.32f), grey, new Vec3(0f, 35f, 20f));
        Primitive(body, "Fin R", PrimitiveType.Sphere, new Vec3(0.45f, -0.28f, 0.25f), new Vec3(0.7f, 0.06f, 0.32f), grey, new Vec3(0f, -35f, -20f));
        Primitive(body, "Eye L", PrimitiveType.Sphere, new Vec3(-0.3f, 0.2f, 0.95f), new Vec3(0.12f, 0.12f, 0.12f), Color.black);
        Primitive(body, "Eye R", PrimitiveType.Sphere, new Vec3(0.3f, 0.2f, 0.95f), new Vec3(0.12f, 0.12f, 0.12f), Color.black);
        // The lower jaw hangs from a hinge under the eyes; the bite swings it open.
        var jaw = runtime.CreateNode("Jaw", body);
        jaw.LocalPosition = new Vec3(0f, -0.12f, 0.7f);
        Primitive(jaw, "Gums", PrimitiveType.Sphere, new Vec3(0f, -0.02f, 0.38f), new Vec3(0.5f, 0.14f, 0.45f), new Color(0.55f, 0.1f, 0.15f));
        Primitive(jaw, "Teeth", PrimitiveType.Sphere, new Vec3(0f, 0.02f, 0.42f), new Vec3(0.46f, 0.06f, 0.38f), Color.white);
        Primitive(jaw, "Chin", PrimitiveType.Sphere, new Vec3(0f, -0.09f, 0.33f), new Vec3(0.52f, 0.16f, 0.5f), belly);
        var mouth = runtime.CreateNode("Mouth", body);
        mouth.LocalPosition = new Vec3(0f, -0.15f, 1.05f);
        mouth.AddComponent<GameSharkMouth>();
        var tail = runtime.CreateNode("Tail", body);
        tail.LocalPosition = new Vec3(0f, 0f, -1.1f);
        // Siblings, not a chain: each bite's growth of a segment stays its own.
        for (int i = 0; i < 3; i++)
        {
            var segment = runtime.CreateNode($"Segment {i}", tail);
            segment.LocalPosition = new Vec3(0f, 0f, -0.3f * i);
            segment.AddComponent<TailSegment>();
            Primitive(segment, "Flesh", PrimitiveType.Sphere, new Vec3(0f, 0f, -0.15f), new Vec3(0.4f - i * 0.1f, 0.4f - i * 0.1f, 0.4f), grey);
        }
        var fluke = Node(tail, "Fluke", new Vec3(0f, 0f, -0.95f));
        Primitive(fluke, "Upper", PrimitiveType.Sphere, new Vec3(0f, 0.32f, -0.2f), new Vec3(0.07f, 0.85f, 0.3f), grey, new Vec3(-40f, 0f, 0f));
        Primitive(fluke, "Lower", PrimitiveType.Sphere, new Vec3(0f, -0.22f, -0.12f), new Vec3(0.07f, 0.55f, 0.26f), grey, new Vec3(40f, 0f, 0f));
        SwimAnimator(body, "Hull", "Tail", jawPath: "Jaw");

        var puff = runtime.CreateNode("Jump Fx", root);
        var fx = puff.AddComponent<ParticleEffect>();
        fx.PlayOnAwake = false;
        fx.Burst = 0;
        fx.Speed = 2.5f;
        fx.ConeAngle = 180f;
        fx.Lifetime = 0.8f;
        fx.StartSize = 0.18f;
        fx.StartColor = new Color(1f, 1f, 1f, 0.9f);
        fx.EndColor = new Color(0.6f, 0.85f, 1f, 0f);
        fx.GravityScale = 0.3f;

        var shark = root.AddComponent<GameShark>();
        shark.Active = true;
        shark.Speed = Speed * 1.2f;
        shark.Gravity = Gravity;
        shark.Jump = Jump;
        shark.JumpFall = JumpFall;
        shark.JumpFx = fx;
    }

    static void CreateHook(Runtime runtime, Vec3 position)
    {
        var hook = runtime.CreateNode("Hook");
        hook.Position = position;
        hook.AddComponent<SphereCollider>().Radius = 0.3f;
        var steel = new Color(0.75f, 0.78f, 0.82f);
        Primitive(hook, "Line", PrimitiveType.Cylinder, new Vec3(0f, 8f, 0f), new Vec3(0.03f, 8f, 0.03f), new Color(0.3f, 0.3f, 0.3f));
        Primitive(hook, "Shank", PrimitiveType.Cylinder, new Vec3(0f, 0.2f, 0f), new Vec3(0.07f, 0.25f, 0.07f), steel);
        Primitive(hook, "Eye", PrimitiveType.Sphere, new Vec3(0f, 0.46f, 0f), new Vec3(0.09f, 0.09f, 0.05f), steel);
        // The J of the hook: beads along an arc from the shank's foot round to the point.
        var bend = Node(hook, "Bend", new Vec3(0.1f, -0.03f, 0f));
        for (int i = 0; i <= 5; i++)
        {
            float a = MathF.PI * (1f + i * 1.2f / 5f);
            CastsNoShadow(Primitive(bend, $"Bead {i}", PrimitiveType.Sphere, new Vec3(MathF.Cos(a) * 0.1f, MathF.Sin(a) * 0.1f, 0f), Vec3.one * 0.075f, steel));
        }
        Primitive(bend, "Barb", PrimitiveType.Cube, new Vec3(0.11f, 0.08f, 0f), new Vec3(0.03f, 0.09f, 0.03f), steel, new Vec3(0f, 0f, 30f));
        Primitive(hook, "Bait", PrimitiveType.Sphere, new Vec3(0.16f, -0.06f, 0.06f), new Vec3(0.12f, 0.12f, 0.12f), new Color(0.95f, 0.2f, 0.3f));
        hook.AddComponent<GameHook>();
    }
}
