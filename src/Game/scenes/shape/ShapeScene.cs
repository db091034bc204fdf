using Plunge.Core;
using static Plunge.Game.SceneKit;

namespace Plunge.Game;

/// <summary>
/// A bean-shaped creature inside an oval of stars, laid out for the portrait view. Dragging its body swells it
/// towards a ball; stars the body touches are collected, those its arms touch are eaten.
/// </summary>
public sealed class ShapeScene : ISceneBuilder
{
    public string Name => "shape";

    // The stars' oval lies within reach of a body held inside the view, and inside the view itself.
    static readonly Vec2 StarRing = new(1.9f, 3.6f);
    // How far the swollen body with its arms reaches sideways and up and down, and a little more.
    static readonly Vec2 BodyReach = new(1.6f, 1.9f);
    /// <summary>
    /// Evenly spaced in angle, 20 degrees apart; the oval is taller than wide, so neighbours sit
    /// closer together at its top and bottom than at its sides.
    /// </summary>
    const int StarCount = 18;

    static readonly Color Pink = new(1f, 0.55f, 0.7f);
    static readonly Color Lilac = new(0.75f, 0.6f, 1f);
    static readonly Color Gold = new(1f, 0.85f, 0.15f);

    public void Build(Runtime runtime)
    {
        runtime.Audio.PlayMusic(Music.Shape);
        var cameraNode = runtime.CreateNode("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.Position = new Vec3(0f, 0f, -12f);
        var camera = cameraNode.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.55f, 0.85f, 0.95f);

        // From above, behind the player's right shoulder: the body's shadow falls on the ground below and behind it.
        var sun = runtime.CreateNode("Sun");
        sun.Rotation = Quat.LookRotation(new Vec3(0.25f, -0.85f, 0.45f), Vec3.up);
        sun.AddComponent<Light>().Shadows = true;
        BuildScenery(runtime);

        var deformers = new List<SpherifyDeformer>();
        var torso = runtime.CreateNode("Body");
        torso.LocalScale = new Vec3(1.2f, 1.2f, 1.2f);
        deformers.Add(Swelling(torso, Pink, radius: 1f));
        torso.AddComponent<SphereCollider>().Radius = 0.6f;
        torso.AddComponent<ContactShadow>().Radius = 0.9f;
        torso.AddComponent<Rigidbody>().IsKinematic = true;
        var selectable = torso.AddComponent<Selectable>();
        torso.AddComponent<DragTranslate>().RequiredSelectable = selectable;
        // Before the followers below, so face and arms are carried to where the body is held.
        torso.AddComponent<StayInView>().Margin = BodyReach;

        var face = runtime.CreateNode("Face");
        face.Position = new Vec3(0f, 0.45f, -1.3f);
        Primitive(face, "Eye L", PrimitiveType.Sphere, new Vec3(-0.28f, 0f, 0f), new Vec3(0.26f, 0.26f, 0.26f), Color.white);
        Primitive(face, "Eye R", PrimitiveType.Sphere, new Vec3(0.28f, 0f, 0f), new Vec3(0.26f, 0.26f, 0.26f), Color.white);
        Primitive(face, "Pupil L", PrimitiveType.Sphere, new Vec3(-0.26f, -0.02f, -0.1f), new Vec3(0.12f, 0.12f, 0.12f), new Color(0.15f, 0.1f, 0.2f));
        Primitive(face, "Pupil R", PrimitiveType.Sphere, new Vec3(0.3f, -0.02f, -0.1f), new Vec3(0.12f, 0.12f, 0.12f), new Color(0.15f, 0.1f, 0.2f));
        // Eyes stand proud of the body: their shadows would streak down its face.
        foreach (var part in face.Children) CastsNoShadow(part);
        Follow(torso, face, useOffset: true);

        var skins = new List<(SceneNode Skin, float Side)>();
        foreach (float side in new[] { -1f, 1f })
        {
            var arm = runtime.CreateNode(side < 0 ? "Arm L" : "Arm R");
            arm.Position = new Vec3(side * 1.05f, -0.2f, 0f);
            arm.LocalScale = new Vec3(0.45f, 0.45f, 0.45f);
            arm.LocalRotation = Quat.Euler(0f, 0f, side * 35f);
            var skin = Node(arm, "Skin", Vec3.zero);
            deformers.Add(Swelling(skin, Lilac, radius: 0.65f));
            skins.Add((skin, side));
            arm.AddComponent<SphereCollider>().Radius = 0.5f;
            arm.AddComponent<Rigidbody>().IsKinematic = true;
            arm.AddComponent<DShapeEat>();
            Follow(torso, arm, useOffset: true);
        }

        var booty = runtime.CreateNode("Booty");
        Follow(torso, booty, useOffset: false);

        // Below the title and nearer than the body: thrown up over the middle of the view, it rains across the
        // whole picture in front of everything else.
        var confetti = CResources.Instantiate("Fx/Confetti", new Vec3(0f, 1.5f, -5f))!.GetComponent<ParticleEffect>()!;
        confetti.Burst = 180;
        confetti.Duration = 3f;
        confetti.Lifetime = 2.5f;
        confetti.Speed = 5f;
        confetti.ConeAngle = 70f;

        var stars = runtime.CreateNode("Stars");
        for (int i = 0; i < StarCount; i++)
        {
            float a = i * MathF.Tau / StarCount + 0.2f;
            var star = runtime.CreateNode($"Star {i + 1}", stars);
            star.Tag = "Star";
            star.Position = new Vec3(MathF.Cos(a) * StarRing.x, MathF.Sin(a) * StarRing.y, 0f);
            star.AddComponent<SphereCollider>().Radius = 0.3f;
            star.GetComponent<SphereCollider>()!.IsTrigger = true;
            var left = runtime.CreateNode("Point", star);
            left.LocalScale = new Vec3(0.35f, 0.35f, 0.12f);
            left.LocalRotation = Quat.Euler(0f, 0f, 45f);
            MeshRenderer.Add(left, PrimitiveType.Cube, Gold);
            var right = runtime.CreateNode("Point", star);
            right.LocalScale = new Vec3(0.35f, 0.35f, 0.12f);
            MeshRenderer.Add(right, PrimitiveType.Cube, Gold);
        }

        var shape = torso.AddComponent<DShapeIncrease>();
        shape.Deformers = deformers.ToArray();
        shape.Booty = booty;
        shape.Confetti = confetti;
        foreach (var (skin, side) in skins)
        {
            // Out along the world's x by 0.3 at full growth, written in the tilted arm's own units (scale 0.45).
            var offset = skin.AddComponent<GrowthOffset>();
            offset.Shape = shape;
            offset.Full = Quat.Euler(0f, 0f, -side * 35f) * new Vec3(side * 0.3f / 0.45f, 0f, 0f);
        }

        var title = BuildHint(runtime);
        runtime.CreateNode("Shape Summary").AddComponent<ShapeSummary>().Shape = shape;
        BuildProgress(runtime, shape, selectable, title);
        if (runtime.Autoplay) runtime.CreateNode("Autoplay").AddComponent<ShapeAutoplay>().Part = torso;
    }

    /// <summary>A soft gradient sky, a meadow to stand the shadows on and clouds drifting by: no colliders.</summary>
    static void BuildScenery(Runtime runtime)
    {
        var sky = Surface(Primitive(runtime, "Backdrop", PrimitiveType.Cube, new Vec3(0f, 0f, 3f), new Vec3(30f, 30f, 0.2f), new Color(0.85f, 0.96f, 1f)),
            Material.SkyShader);
        var skyMaterial = sky.GetComponent<MeshRenderer>()!.Material!;
        skyMaterial.SetColor("_TopColor", new Color(0.42f, 0.72f, 0.98f));
        skyMaterial.SetFloat("_Horizon", -4f);
        skyMaterial.SetFloat("_Height", 11f);
        CastsNoShadow(Primitive(runtime, "Ground", PrimitiveType.Cube, new Vec3(0f, -5.5f, 0f), new Vec3(30f, 1f, 6f), new Color(0.55f, 0.85f, 0.45f)));
        var clouds = runtime.CreateNode("Clouds");
        for (int k = 0; k < 3; k++)
        {
            var cloud = Node(clouds, "Cloud" + k, new Vec3(-4f + k * 4.2f, 3.6f - (k % 2) * 2.2f, 2.6f));
            CastsNoShadow(Primitive(cloud, "A", PrimitiveType.Sphere, Vec3.zero, new Vec3(2.2f, 0.9f, 0.3f), Color.white));
            CastsNoShadow(Primitive(cloud, "B", PrimitiveType.Sphere, new Vec3(0.5f, 0.35f, 0f), new Vec3(1.3f, 1f, 0.3f), Color.white));
            var drift = cloud.AddComponent<SceneryDrift>();
            drift.Speed = 0.25f + 0.1f * k;
            drift.Min = -7f;
            drift.Max = 7f;
        }
    }

    /// <summary>A capsule mesh of its own that the deformer pulls towards a ball.</summary>
    static SpherifyDeformer Swelling(SceneNode node, Color color, float radius)
    {
        var renderer = node.AddComponent<MeshRenderer>();
        // Mesh.Create and not Mesh.Shared, because bending a shared capsule would also bend it for
        // its other users.
        renderer.Mesh = Mesh.Create(PrimitiveType.Capsule);
        renderer.Material = new Material(Material.LitShader, color);
        var deformer = node.AddComponent<SpherifyDeformer>();
        deformer.Radius = radius;
        return deformer;
    }

    static void Follow(SceneNode leader, SceneNode follower, bool useOffset)
    {
        // The component sits on the leader and its Target is the node that gets moved, so the
        // torso collects four of these: face, two arms and booty.
        var f = leader.AddComponent<DUpdatePosition>();
        f.Target = follower;
        f.UseOffset = useOffset;
    }

    /// <summary>The growth meter and the star counter at the top, the first-time hint, the result panel and the pause menu.</summary>
    static void BuildProgress(Runtime runtime, DShapeIncrease shape, Selectable body, SceneNode title)
    {
        var play = Play(runtime, "shape", bestIsTime: true);
        var canvas = play.Canvas;
        var progress = runtime.CreateNode("Shape Progress").AddComponent<ShapeProgress>();
        progress.Shape = shape;
        progress.Body = body;
        progress.Title = title;
        progress.StarTotal = StarCount;
        var meter = Ui(canvas, "Meter", new Vec2(0.5f, 0f), new Vec2(360f, 34f), new Vec2(0f, 36f));
        Image(meter, new Color(0.05f, 0.12f, 0.25f, 0.55f), cornerRadius: 17f);
        var fill = Image(Stretch(meter, "Fill", 5f), Pink, cornerRadius: 12f);
        fill.Fill = ImageFill.Horizontal;
        progress.Meter = fill;
        Label(Ui(meter, "Caption", new Vec2(0.5f, 1f), new Vec2(360f, 36f), new Vec2(0f, 38f)), "GROWTH", 26f, Color.white);
        var stars = Ui(canvas, "Stars", new Vec2(0.5f, 1f), new Vec2(220f, 56f), new Vec2(0f, -124f));
        Image(stars, new Color(1f, 1f, 1f, 0.85f), cornerRadius: 28f);
        progress.StarsLabel = Label(stars, "", 26f, Hex("#F57F17"));
        Hint(canvas, "shape", "Drag the body", new Vec2(0.5f, 0f), new Vec2(0f, 130f));
        var home = new ResultAction("Home", () => runtime.LoadScene(PauseMenu.HomeScene));
        progress.Result = ResultCard(canvas, "Result", play, "FULL BODY!", Hex("#8E24AA"),
            new ResultAction("Retry", runtime.ReloadScene, "Enter"), home);
        PauseCard(play);
    }

    static SceneNode BuildHint(Runtime runtime)
    {
        var hint = SceneKit.Ui(SceneKit.ScreenCanvas(runtime), "Hint", new Vec2(0.5f, 1f), new Vec2(500f, 80f), new Vec2(0f, -40f));
        SceneKit.Label(hint, "Drag the body!", 44f, Color.white);
        return hint;
    }
}
