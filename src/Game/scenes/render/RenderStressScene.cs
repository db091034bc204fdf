/*
 * Fills one scene with a fixed rendering load. Build sets the camera, then the mesh grid, the
 * water, the instanced ring and the world-space sign, and finishes with BuildScreen for the
 * overlay. Mesh positions, shapes and colours all come from the loop index, so every build lays
 * out the same grid. Only the start button's click handler changes anything set up here, by moving
 * the bar's fill.
 */
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The renderer's yardstick: 500 lit meshes of every primitive over a transparent water plane, a ring of
/// instanced spheres, a world-space label and a screen interface of about 2000 glyphs.
/// </summary>
public sealed class RenderStressScene : ISceneBuilder
{
    public const int MeshCount = 500;
    public const int GlyphTarget = 2000;

    public string Name => "render-stress";

    static readonly Color[] Palette =
    {
        Color.FromHex("FF5A5F"), Color.FromHex("FFB400"), Color.FromHex("00A699"), Color.FromHex("3D8BFF"),
        Color.FromHex("9B5DE5"), Color.FromHex("F15BB5"), Color.FromHex("00BBF9"), Color.FromHex("8AC926"),
    };

    public void Build(Runtime r)
    {
        var camera = SceneKit.MainCamera(r, new Vec3(0f, 9f, -16f), new Vec3(0f, 0f, 4f));
        camera.FieldOfView = 55f;
        camera.BackgroundColor = Color.FromHex("87CEEB");

        var grid = r.CreateNode("Meshes");
        var shapes = new[] { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder };
        for (int i = 0; i < MeshCount; i++)
        {
            // 25 columns, so 500 meshes make 20 rows: mesh 27 lands at x = 2, z = 1.
            int x = i % 25, z = i / 25;
            var n = r.CreateNode($"Mesh {i}", grid);
            // Subtracting 12 centres the columns on x = 0. The sine keeps heights between 0.3 and
            // 0.9, around the water's 0.35.
            n.LocalPosition = new Vec3((x - 12) * 1.1f, 0.6f + 0.3f * MathF.Sin(i * 0.7f), z * 1.1f - 4f);
            n.LocalScale = Vec3.one * 0.6f;
            n.LocalEulerAngles = new Vec3(0f, i * 17f, 0f);
            // Four shapes divide eight colours evenly, so each colour stays with one shape: index
            // 5 is a sphere, and so is 13.
            MeshRenderer.Add(n, shapes[i % shapes.Length], Palette[i % Palette.Length]);
        }

        var water = r.CreateNode("Water");
        water.Position = new Vec3(0f, 0.35f, 6f);
        water.LocalScale = new Vec3(3f, 1f, 3f);
        var wr = MeshRenderer.Add(water, PrimitiveType.Plane, Color.FromHex("1E90FF").WithAlpha(0.45f));
        wr.Material!.Transparent = true;

        r.CreateNode("Spheres").AddComponent<InstancedRing>();

        var sign = r.CreateNode("Sign");
        sign.Position = new Vec3(0f, 4.2f, 8f);
        sign.LocalScale = Vec3.one * 0.02f;
        sign.AddComponent<Canvas>().WorldSpace = true;
        // At the node's 0.02 scale, 500 by 120 becomes 10 by 2.4 world units.
        sign.AddComponent<RectTransform>().SizeDelta = new Vec2(500f, 120f);
        SceneKit.Image(sign, new Color(0f, 0f, 0f, 0.4f));
        SceneKit.Label(SceneKit.Stretch(sign, "Text"), "World text", 80f, Color.white);

        BuildScreen(r);
    }

    static void BuildScreen(Runtime r)
    {
        var canvas = SceneKit.ScreenCanvas(r);
        SceneKit.Label(SceneKit.Ui(canvas, "Title", new Vec2(0.5f, 1f), new Vec2(500f, 70f), new Vec2(0f, -20f)), "LEVEL 12", 56f, Color.white);

        var bar = SceneKit.Ui(canvas, "Bar", new Vec2(0.5f, 1f), new Vec2(400f, 24f), new Vec2(0f, -100f));
        SceneKit.Image(bar, new Color(0f, 0f, 0f, 0.35f));
        var fill = SceneKit.Image(SceneKit.Stretch(bar, "Fill"), Color.FromHex("FFB400"));
        fill.Fill = ImageFill.Horizontal;
        fill.FillAmount = 0.65f;

        const string line = "The quick brown fox jumps over the lazy dog 0123456789";
        // Integer division plus one reaches the target: 2000 / 54 + 1 = 38 lines, or 2052
        // characters counting spaces.
        int lines = RenderStressScene.GlyphTarget / line.Length + 1;
        var body = SceneKit.Node(canvas, "Body", Vec3.zero);
        body.AddComponent<RectTransform>().Stretch(new Vec2(0f, 0.12f), new Vec2(1f, 0.83f), margin: 16f);
        for (int i = 0; i < lines; i++)
        {
            var n = SceneKit.Node(body, $"Line {i}", Vec3.zero);
            // Each line takes an equal slice of the body, from the top down. The casts to float
            // matter, as i / lines in integers would be 0.
            n.AddComponent<RectTransform>().Stretch(new Vec2(0f, 1f - (i + 1f) / lines), new Vec2(1f, 1f - (float)i / lines));
            SceneKit.Label(n, line, 16f, new Color(1f, 1f, 1f, 0.9f), TextAlignment.MiddleLeft);
        }

        var button = SceneKit.Ui(canvas, "Start", new Vec2(0.5f, 0f), new Vec2(260f, 80f), new Vec2(0f, 30f));
        // SceneKit.Image turns RaycastTarget off, so the button's face has to turn it back on.
        SceneKit.Image(button, Color.FromHex("FF5A5F"), ImageShape.Rounded, 24f).RaycastTarget = true;
        var b = button.AddComponent<Button>();
        b.Shortcut = "Space";
        SceneKit.Label(SceneKit.Stretch(button, "Text"), "START", 40f, Color.white);
        // From 0.65, four clicks take the fill to 1 or beyond and the fifth empties it.
        b.OnClick.AddListener(() => fill.FillAmount = fill.FillAmount >= 1f ? 0f : fill.FillAmount + 0.1f);

        SceneKit.Image(SceneKit.Ui(canvas, "Handle", new Vec2(1f, 0f), new Vec2(70f, 70f), new Vec2(-20f, 30f)), Color.FromHex("8AC926"), ImageShape.Ellipse);
    }
}
