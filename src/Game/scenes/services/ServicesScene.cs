using Plunge.Core;

namespace Plunge.Game;

/// <summary>The game services on their own: options loaded on creation.</summary>
public sealed class ServicesScene : ISceneBuilder
{
    public string Name => "services";

    public void Build(Runtime runtime)
    {
        // Often enough that the effects overlap and the view is never empty between them.
        runtime.CreateNode("Services").AddComponent<ServicesDemo>().Interval = 0.35f;
        // Far enough back that the portrait window shows all four effects side by side.
        var camera = runtime.CreateNode("Camera");
        camera.Position = new Vec3(0f, 1.5f, -13f);
        camera.LookAt(new Vec3(0f, 0.5f, 0f), Vec3.up);
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.45f, 0.72f, 0.9f);

        // A strip of pool for the splashes to rise from, each effect's name under its spot, and a title.
        SceneKit.Primitive(runtime, "Pool", PrimitiveType.Cube, new Vec3(0f, -0.3f, 1f), new Vec3(10f, 0.4f, 4f), Color.FromHex("#1E88E5"));
        SceneKit.Primitive(runtime, "Deck", PrimitiveType.Cube, new Vec3(0f, -1.4f, 1f), new Vec3(10f, 1.8f, 4.2f), Color.FromHex("#ECEFF1"));
        string[] names = { "Splash", "Big splash", "Poof", "Poof +\nsparkles" };
        for (int i = 0; i < names.Length; i++)
            SceneKit.WorldLabel(runtime, "Effect Label " + i, new Vec3(-3f + 2f * i, -1.2f, -1.2f), names[i], 190f, 30f).Color = Color.FromHex("#37474F");
        var canvas = runtime.CreateNode("Title Canvas");
        canvas.AddComponent<Canvas>();
        SceneKit.Label(SceneKit.Ui(canvas, "Title", new Vec2(0.5f, 1f), new Vec2(520f, 110f), new Vec2(0f, -70f)),
            "Services\nthe options, the analytics and the effects", 26f, Color.white);
    }
}
