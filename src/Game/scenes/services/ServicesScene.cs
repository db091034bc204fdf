using Plunge.Core;

namespace Plunge.Game;

/// <summary>The game services on their own: options loaded on creation.</summary>
public sealed class ServicesScene : ISceneBuilder
{
    public string Name => "services";

    public void Build(Runtime runtime)
    {
        runtime.CreateNode("Services").AddComponent<ServicesDemo>();
        // Far enough back that the portrait window shows all four effects side by side.
        var camera = runtime.CreateNode("Camera");
        camera.Position = new Vec3(0f, 1.5f, -13f);
        camera.LookAt(new Vec3(0f, 0.5f, 0f), Vec3.up);
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.45f, 0.72f, 0.9f);
    }
}
