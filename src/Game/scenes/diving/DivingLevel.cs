using Plunge.Core;
using static Plunge.Game.SceneKit;

namespace Plunge.Game;

/// <summary>
/// The diving level's content, shared by the live level and its replay: a tower above a pool, two divers, their
/// dive path with three pose areas, the follow camera and the level's interface, all wired to the controller.
/// </summary>
static class DivingLevel
{
    /// <summary>Where the divers stand: the platform top.</summary>
    public const float TowerHeight = 10f;

    /// <summary>
    /// The platform's front edge is at z = 1.3, so the divers stand 0.4 behind it, at 0.7 to either
    /// side of the path's x = 0.
    /// </summary>
    public static readonly Vec3 Girl1Start = new(-0.7f, TowerHeight, 0.9f);

    static readonly Color Sky = Hex("#8FD3FF");
    static readonly Color WaterColor = new(0.09f, 0.55f, 0.86f, 0.82f);

    public static GameWorld Build(Runtime r, bool replay)
    {
        r.Audio.PlayMusic(Music.Diving);
        var worldNode = r.CreateNode("GameWorld");
        var world = worldNode.AddComponent<GameWorld>();
        world.PlayMode = replay;
        world.PlaySpeed = 1f; // the whole tape in four seconds

        var scene = r.CreateNode("Scene");
        var sun = Node(scene, "Sun", new Vec3(20f, 30f, -10f));
        sun.Rotation = Quat.LookRotation(new Vec3(-0.45f, -0.8f, 0.35f));
        sun.AddComponent<Light>().Shadows = true;
        var water = BuildWater(scene);
        world.Water = water;
        world.SwimmingPool = BuildPool(scene);
        OpenSea.Build(scene, world.SwimmingPool);
        BuildTower(scene);
        BuildSurroundings(scene, world.SwimmingPool);
        world.Target = Node(scene, "Target", new Vec3(0f, 0f, 6.4f));

        var group = r.CreateNode("TargetGroup").AddComponent<TargetGroup>();
        world.TargetGroup = group;
        var camera = BuildCamera(r, group, replay);
        world.Camera = camera.Follow;
        world.PostProcessing = camera.Stack;

        var path = Node(scene, "DivePath", Vec3.zero).AddComponent<Spline>();
        path.AddNode(new Vec3(0f, 10.3f, 1.4f)).AddNode(new Vec3(0f, 11.5f, 2.6f)).AddNode(new Vec3(0f, 9.6f, 3.9f))
            .AddNode(new Vec3(0f, 5f, 5f)).AddNode(new Vec3(0f, -1.6f, 5.8f));

        var divers = Node(scene, "Divers", Vec3.zero);
        world.Girl1 = Diver(divers, "Girl1", Girl1Start, Hex("#FF4F8B"), Hex("#3B2417"), path, replay, controlled: true, ponytail: false);
        world.Girl2 = Diver(divers, "Girl2", new Vec3(0.7f, TowerHeight, 0.9f), Hex("#FFB020"), Hex("#E8C170"), path, replay, controlled: false, ponytail: true);

        var areas = Node(scene, "Areas", Vec3.zero);
        // Thin slabs across the path, each about a second of travel after the one before.
        world.Area0 = Area(areas, "Area0", path.GetLocation(1.75f), last: false);
        world.Area1 = Area(areas, "Area1", path.GetLocation(2.6f), last: false);
        world.Area2 = Area(areas, "Area2", path.GetLocation(3.3f), last: true);

        world.Dolphines = BuildDolphins(scene);
        world.Confetti = BuildConfetti(scene);

        var start = DivingHud.Build(r, world, replay);
        DivingHud.BuildPlay(r, world, replay);
        if (replay) world.VHS = camera.Tape;
        if (r.Autoplay) worldNode.AddComponent<DivingAutoplay>().StartButton = start;
        return world;
    }

    static GameGirl Diver(SceneNode parent, string name, Vec3 at, Color suit, Color hair, Spline path, bool replay, bool controlled,
        bool ponytail)
    {
        var girl = DiverFigure.Build(parent, name, at, suit, hair, ponytail);
        // Either diver may dive alone from the third level on, so both carry handles and open areas;
        // the controller passes control to the one that dives.
        girl.AreaEnabled = !replay;
        girl.UnderControl = controlled;
        girl.JumpMove = new Vec3(0f, 0.3f, 0.5f);
        girl.JumpMoveTime = 0.35f;
        girl.JumpMoveDelay = 0.3f;
        girl.JumpRigDelay = 0.45f;
        girl.Spline = path;
        girl.PathProgressTime = 7f;
        girl.PathProgressValue = path.NodeCount - 1;
        girl.PathProgressDelay = 0f;
        girl.SplashSize = 1.4f;
        girl.Rig = DiverRig.Build(girl);
        PoseHandle.Build(girl.C0);
        PoseHandle.Build(girl.C1);
        return girl;
    }

    /// <summary>A slab whose top lies where the divers' feet pass <paramref name="onPath"/>.</summary>
    static GameAreaControl Area(SceneNode parent, string name, Vec3 onPath, bool last)
    {
        // Lowering the centre by half the 0.3 thickness puts the top exactly at the path's height:
        // a path point at 5 gives a slab from 4.7 to 5. The x is fixed at 0, and the width of 6
        // covers both divers.
        var node = Node(parent, name, new Vec3(0f, onPath.y - 0.15f, onPath.z));
        var box = node.AddComponent<BoxCollider>();
        box.Size = new Vec3(6f, 0.3f, 1.6f);
        var area = node.AddComponent<GameAreaControl>();
        area.Time = 4f;
        area.Last = last;
        return area;
    }

    static SceneNode BuildWater(SceneNode scene)
    {
        var water = Node(scene, "Water", Vec3.zero);
        water.Tag = "Water";
        water.LayerName = "Water";
        var box = water.AddComponent<BoxCollider>();
        box.Size = new Vec3(80f, 2f, 80f);
        box.Center = new Vec3(0f, -1f, 0f);
        box.IsTrigger = true;
        Surface(Primitive(water, "Surface", PrimitiveType.Plane, Vec3.zero, new Vec3(16f, 1f, 16f), WaterColor), Material.WaterShader, transparent: true);
        // Plain lit: through the nearly opaque sea its caustics would not show, and it fills the screen.
        CastsNoShadow(Primitive(water, "Deep", PrimitiveType.Plane, new Vec3(0f, -2.6f, 0f), new Vec3(16f, 1f, 16f), Hex("#0B3D91")));
        return water;
    }

    /// <summary>The tiled pool: deck, rim, lane ropes and floor lines; without it the tower stands in open water.</summary>
    static SceneNode BuildPool(SceneNode scene)
    {
        // Interior x −5 … 11, z −0.5 … 16: the camera side of the pool is water, the tower stands on the back deck.
        var pool = Node(scene, "SwimmingPool", new Vec3(3f, 0f, 7.75f));
        var deck = Hex("#E8B96A");
        var rim = Hex("#FFFFFF");
        const float halfX = 8f, halfZ = 8.25f, width = 14f;
        CastsNoShadow(Primitive(pool, "DeckBack", PrimitiveType.Cube, new Vec3(0f, 0.15f, -halfZ - width / 2), new Vec3(2 * halfX + 2 * width, 0.3f, width), deck));
        CastsNoShadow(Primitive(pool, "DeckFront", PrimitiveType.Cube, new Vec3(0f, 0.15f, halfZ + width / 2), new Vec3(2 * halfX + 2 * width, 0.3f, width), deck));
        CastsNoShadow(Primitive(pool, "DeckLeft", PrimitiveType.Cube, new Vec3(-halfX - width / 2, 0.15f, 0f), new Vec3(width, 0.3f, 2 * halfZ), deck));
        CastsNoShadow(Primitive(pool, "DeckRight", PrimitiveType.Cube, new Vec3(halfX + width / 2, 0.15f, 0f), new Vec3(width, 0.3f, 2 * halfZ), deck));
        Primitive(pool, "RimBack", PrimitiveType.Cube, new Vec3(0f, 0.32f, -halfZ), new Vec3(2 * halfX + 0.4f, 0.08f, 0.3f), rim);
        Primitive(pool, "RimFront", PrimitiveType.Cube, new Vec3(0f, 0.32f, halfZ), new Vec3(2 * halfX + 0.4f, 0.08f, 0.3f), rim);
        Primitive(pool, "RimLeft", PrimitiveType.Cube, new Vec3(-halfX, 0.32f, 0f), new Vec3(0.3f, 0.08f, 2 * halfZ), rim);
        Primitive(pool, "RimRight", PrimitiveType.Cube, new Vec3(halfX, 0.32f, 0f), new Vec3(0.3f, 0.08f, 2 * halfZ), rim);
        Surface(Primitive(pool, "PoolWater", PrimitiveType.Plane, new Vec3(0f, 0.02f, 0f), new Vec3(1.6f, 1f, 1.65f), new Color(0.2f, 0.85f, 0.95f, 0.55f)),
            Material.WaterShader, transparent: true);
        Surface(Primitive(pool, "Floor", PrimitiveType.Plane, new Vec3(0f, -2.45f, 0f), new Vec3(1.6f, 1f, 1.65f), Hex("#4FC3F7")), Material.CausticsShader);
        for (int i = 0; i < 5; i++)
        {
            float x = -halfX + (i + 1) * (2 * halfX / 6f);
            var lane = Node(pool, "Lane" + i, new Vec3(x, 0.06f, 0f));
            for (int k = 0; k < 16; k++)
                CastsNoShadow(Primitive(lane, "Float" + k, PrimitiveType.Sphere, new Vec3(0f, 0f, -halfZ + 0.5f + k * 1.02f), new Vec3(0.22f, 0.16f, 0.5f),
                    k % 2 == 0 ? Hex("#E53935") : Hex("#FFFFFF")));
            CastsNoShadow(Primitive(pool, "FloorLine" + i, PrimitiveType.Cube, new Vec3(x + halfX / 6f, -2.4f, 0f), new Vec3(0.25f, 0.04f, 2 * halfZ - 2f), Hex("#1A4FA0")));
        }
        return pool;
    }

    static void BuildTower(SceneNode scene)
    {
        var tower = Node(scene, "Tower", Vec3.zero);
        var concrete = Hex("#D9D4CC");
        var shade = Hex("#B9B2A6");
        Primitive(tower, "Column", PrimitiveType.Cube, new Vec3(0f, 5f, -2.2f), new Vec3(2.4f, 10f, 1.6f), concrete);
        Primitive(tower, "Platform", PrimitiveType.Cube, new Vec3(0f, TowerHeight - 0.2f, -0.4f), new Vec3(3.2f, 0.4f, 3.4f), concrete);
        Primitive(tower, "Edge", PrimitiveType.Cube, new Vec3(0f, TowerHeight - 0.02f, 1.22f), new Vec3(3.2f, 0.06f, 0.14f), Hex("#1E88E5"));
        Primitive(tower, "Mat", PrimitiveType.Cube, new Vec3(0f, TowerHeight + 0.005f, 0.2f), new Vec3(2.6f, 0.02f, 1.9f), Hex("#4FC3F7"));
        Primitive(tower, "Mid", PrimitiveType.Cube, new Vec3(0f, 5f, -0.8f), new Vec3(2.8f, 0.35f, 2.2f), shade);
        Primitive(tower, "MidEdge", PrimitiveType.Cube, new Vec3(0f, 5.18f, 0.32f), new Vec3(2.8f, 0.05f, 0.12f), Hex("#1E88E5"));
        foreach (float x in new[] { -1.5f, 1.5f })
        {
            // A round tube: a thin box's lit top drew as broken white slivers and its edges as stair-steps.
            CastsNoShadow(Primitive(tower, "Rail" + x, PrimitiveType.Cylinder, new Vec3(x, TowerHeight + 0.55f, -0.6f), new Vec3(0.09f, 1.5f, 0.09f),
                Hex("#90A4AE"), new Vec3(90f, 0f, 0f)));
            for (int k = 0; k < 3; k++)
                CastsNoShadow(Primitive(tower, "Post" + x + k, PrimitiveType.Cylinder, new Vec3(x, TowerHeight + 0.28f, -1.9f + k * 1.2f),
                    new Vec3(0.05f, 0.28f, 0.05f), Hex("#B0BEC5")));
        }
        for (int k = 0; k < 16; k++)
            CastsNoShadow(Primitive(tower, "Rung" + k, PrimitiveType.Cylinder, new Vec3(0f, 0.6f + k * 0.6f, -3.05f), new Vec3(0.05f, 0.5f, 0.05f),
                Hex("#90A4AE"), new Vec3(0f, 0f, 90f)));
    }

    /// <summary>Stands with spectators and palms on the pool's deck (they go with it), clouds over everything.</summary>
    static void BuildSurroundings(SceneNode scene, SceneNode pool)
    {
        var around = Node(pool, "Surroundings", -pool.LocalPosition);

        Color[] crowd = { Hex("#EF5350"), Hex("#42A5F5"), Hex("#FFCA28"), Hex("#AB47BC"), Hex("#26A69A"), Hex("#FF7043") };
        // Low stands beyond the far side of the pool, facing the tower and the camera.
        var stands = Node(around, "Stands", new Vec3(-16f, 0.3f, 7f));
        for (int row = 0; row < 2; row++)
        {
            CastsNoShadow(Primitive(stands, "Step" + row, PrimitiveType.Cube, new Vec3(-row * 1.2f, 0.3f + row * 0.6f, 0f), new Vec3(1.2f, 0.6f + row * 1.2f, 24f),
                Hex("#CFD8DC")));
            for (int k = 0; k < 18; k++)
            {
                var fan = StandsFan.Build(stands, $"Fan{row}_{k}", new Vec3(-row * 1.2f, 0.85f + row * 1.2f, -10.5f + k * 1.2f + (row % 2) * 0.5f),
                    crowd[(row * 7 + k * 3) % crowd.Length], look: row * 5 + k);
                var bob = fan.AddComponent<SceneryBob>();
                bob.Height = 0.12f;
                bob.Period = 0.8f + (k % 3) * 0.15f;
                bob.Phase = (k * 0.37f + row * 0.5f) % 1f;
            }
        }
        Vec3[] palms = { new(-9f, 0.3f, -5f), new(-10f, 0.3f, 19f), new(6f, 0.3f, 22f), new(-4f, 0.3f, -7f) };
        for (int k = 0; k < palms.Length; k++)
        {
            var palm = Node(around, "Palm" + k, palms[k]);
            Primitive(palm, "Trunk", PrimitiveType.Cylinder, new Vec3(0f, 2.5f, 0f), new Vec3(0.35f, 2.5f, 0.35f), Hex("#8D6E63"), new Vec3(0f, 0f, 4f));
            for (int leaf = 0; leaf < 5; leaf++)
                Primitive(palm, "Leaf" + leaf, PrimitiveType.Sphere, new Vec3(0f, 5.1f, 0f), new Vec3(0.5f, 0.18f, 3f), Hex("#2E7D32"),
                    new Vec3(18f, leaf * 72f, 0f));
        }
        for (int k = 0; k < 6; k++)
        {
            var cloud = Node(scene, "Cloud" + k, new Vec3(-40f + (k % 3) * 10f, 16f + (k % 2) * 5f, -20f + k * 9f));
            CastsNoShadow(Primitive(cloud, "A", PrimitiveType.Sphere, Vec3.zero, new Vec3(5f, 2.2f, 6f), Hex("#FFFFFF")));
            CastsNoShadow(Primitive(cloud, "B", PrimitiveType.Sphere, new Vec3(0f, 0.8f, 2.2f), new Vec3(4f, 2.6f, 4f), Hex("#FFFFFF")));
            // Across the view, which looks along x from the pool's side.
            var drift = cloud.AddComponent<SceneryDrift>();
            drift.Speed = 0.6f + 0.15f * (k % 3);
            drift.Axis = 2;
            drift.Min = -25f;
            drift.Max = 30f;
        }
    }

    sealed record CameraParts(FollowCamera Follow, PostProcessStack Stack, PostEffet Tape);

    /// <summary>
    /// A follow camera framing the divers, whose clip moves the lens below it: up and over at the take-off,
    /// then down towards the water.
    /// </summary>
    static CameraParts BuildCamera(Runtime r, TargetGroup group, bool replay)
    {
        var rig = r.CreateNode("Camera");
        rig.Position = new Vec3(11f, TowerHeight + 2f, -1.5f);
        var follow = rig.AddComponent<FollowCamera>();
        follow.Follow = group;
        follow.FieldOfView = 40f;
        // Low, so the camera node comes down to the water with the divers and the bar fills; the lens clip lifts the view.
        follow.Offset = new Vec3(10.5f, 0.8f, -3.4f);
        follow.Damping = 0.15f;
        // The camera sits on a child so that two movements can add up: the follow camera places
        // the outer node, and the clip moves only "Lens" relative to it. The path in the clip must
        // match this name.
        var lens = Node(rig, "Lens", Vec3.zero);
        lens.Tag = Camera.MainCameraTag;
        var camera = lens.AddComponent<Camera>();
        camera.BackgroundColor = Sky;
        follow.Output = camera;
        // After the follow camera, so the clip's lens pose goes on top of the placement.
        var clip = new AnimationClip("descend", 9f);
        // The view rises by 3.5 and tilts down 14° in the first 1.5 s, then eases back. The last
        // key still holds 1.8 and 6°, so the lens ends above the follow position and not on it.
        clip.Curve("Lens").Position(0f, Vec3.zero).Rotation(0f, Vec3.zero)
            .Position(1.5f, new Vec3(0f, 3.5f, -1f)).Rotation(1.5f, new Vec3(14f, 0f, 0f))
            .Position(5f, new Vec3(0f, 2.5f, -0.5f)).Rotation(5f, new Vec3(9f, 0f, 0f))
            .Position(9f, new Vec3(0f, 1.8f, 0f)).Rotation(9f, new Vec3(6f, 0f, 0f));
        rig.AddComponent<ClipPlayer>().Clip = clip;
        var stack = lens.AddComponent<PostProcessStack>();
        stack.VignetteIntensity = 0.55f;
        var tape = lens.AddComponent<PostEffet>();
        tape.VHS = new Material("vhs") { Name = "Video tape" };
        // The component is present in both modes, so switching the tape look on takes only this
        // flag.
        tape.Enabled = replay;
        return new CameraParts(follow, stack, tape);
    }

    static SceneNode BuildDolphins(SceneNode scene)
    {
        var parent = Node(scene, "Dolphines", Vec3.zero);
        // Close together and a little off the target, so the result view frames all three.
        float[] zs = { -2.25f, -0.55f, 1.15f };
        for (int i = 0; i < zs.Length; i++)
        {
            var dolphin = Node(parent, "Dolphin" + i, new Vec3(-0.5f, i == 1 ? 0.9f : 0.6f, zs[i]));
            dolphin.LocalScale = new Vec3(0.75f, 0.75f, 0.75f);
            var body = Hex("#5C8DB8");
            var tilt = Node(dolphin, "Tilt", Vec3.zero);
            tilt.LocalEulerAngles = new Vec3(i == 2 ? 28f : -28f, 0f, 0f); // leaping towards the middle
            Primitive(tilt, "Body", PrimitiveType.Capsule, Vec3.zero, new Vec3(0.62f, 0.75f, 0.62f), body, new Vec3(0f, 0f, 0f));
            Primitive(tilt, "Belly", PrimitiveType.Capsule, new Vec3(0.12f, -0.05f, 0f), new Vec3(0.5f, 0.62f, 0.5f), Hex("#E3EEF6"));
            Primitive(tilt, "Snout", PrimitiveType.Capsule, new Vec3(0.02f, 0.82f, 0f), new Vec3(0.2f, 0.22f, 0.2f), body);
            Primitive(tilt, "Melon", PrimitiveType.Sphere, new Vec3(-0.04f, 0.62f, 0f), new Vec3(0.5f, 0.42f, 0.46f), body);
            Primitive(tilt, "Fin", PrimitiveType.Sphere, new Vec3(-0.34f, 0.05f, 0f), new Vec3(0.45f, 0.3f, 0.06f), body, new Vec3(0f, 0f, 35f));
            Primitive(tilt, "Flipper L", PrimitiveType.Sphere, new Vec3(0.15f, 0.3f, -0.3f), new Vec3(0.1f, 0.3f, 0.16f), body, new Vec3(-35f, 0f, -20f));
            Primitive(tilt, "Flipper R", PrimitiveType.Sphere, new Vec3(0.15f, 0.3f, 0.3f), new Vec3(0.1f, 0.3f, 0.16f), body, new Vec3(35f, 0f, -20f));
            Primitive(tilt, "Stock", PrimitiveType.Capsule, new Vec3(0f, -0.62f, 0f), new Vec3(0.3f, 0.22f, 0.26f), body);
            // The flukes spread sideways from the tail stock, as a dolphin's do.
            var tail = Node(tilt, "Tail", new Vec3(0f, -0.82f, 0f));
            Primitive(tail, "Fluke L", PrimitiveType.Sphere, new Vec3(0f, -0.04f, -0.2f), new Vec3(0.08f, 0.18f, 0.45f), body, new Vec3(25f, 0f, 0f));
            Primitive(tail, "Fluke R", PrimitiveType.Sphere, new Vec3(0f, -0.04f, 0.2f), new Vec3(0.08f, 0.18f, 0.45f), body, new Vec3(-25f, 0f, 0f));
            Primitive(tilt, "EyeL", PrimitiveType.Sphere, new Vec3(0.2f, 0.55f, -0.22f), new Vec3(0.08f, 0.08f, 0.08f), Hex("#102027"));
            Primitive(tilt, "EyeR", PrimitiveType.Sphere, new Vec3(0.2f, 0.55f, 0.22f), new Vec3(0.08f, 0.08f, 0.08f), Hex("#102027"));
            var sign = Node(dolphin, "Sign", new Vec3(0f, 1.9f, 0f));
            sign.LocalScale = new Vec3(0.008f, 0.008f, 0.008f);
            sign.AddComponent<Canvas>().WorldSpace = true;
            sign.AddComponent<RectTransform>().SizeDelta = new Vec2(110f, 110f);
            sign.AddComponent<UIBillboard>();
            sign.AddComponent<AlphaGroup>();
            Image(sign, Hex("#FFFFFF"), ImageShape.Ellipse);
            var number = Stretch(sign, "Number");
            Label(number, "9", 72f, Hex("#1565C0"));
            var d = dolphin.AddComponent<GameDolphin>();
            d.Depth = 3f;
            d.Time = 0.9f;
        }
        return parent;
    }

    /// <summary>A fountain of confetti out of the water where the divers went in, thrown on for a while.</summary>
    static ParticleEffect BuildConfetti(SceneNode scene)
    {
        var node = CResources.Instantiate("Fx/Confetti")!;
        node.SetParent(scene, worldPositionStays: false);
        var fx = node.GetComponent<ParticleEffect>()!;
        fx.Burst = 450;
        fx.Duration = 2.5f;
        fx.Rate = 100f;
        fx.Speed = 10f;
        fx.SpeedRandomness = 0.4f;
        fx.ConeAngle = 28f;
        fx.Lifetime = 3.5f;
        // Seen from the far side of the pool: larger pieces that hang longer in the air and fade further.
        fx.StartSize = 0.18f;
        fx.EndSize = 0.14f;
        fx.GravityScale = 0.3f;
        fx.EndColor = Color.white.WithAlpha(0.6f);
        return fx;
    }
}
