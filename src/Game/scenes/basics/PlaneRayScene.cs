using Plunge.Core;

namespace Plunge.Game;

/// <summary>Hold and drag the pointer: the cube follows it across a wall facing the camera.</summary>
public sealed class PlaneRayScene : ISceneBuilder
{
    public string Name => "plane-ray";

    public void Build(Runtime runtime)
    {
        SceneKit.MainCamera(runtime, new Vec3(0f, 1f, -10f));

        // The plane's normal is the wall's x axis, turned here to face the camera.
        var wall = runtime.CreateNode("Wall");
        wall.Rotation = Quat.Euler(0f, 90f, 0f);
        var anchor = runtime.CreateNode("Plane Anchor", wall);

        var cube = runtime.CreateNode("Cube");
        cube.LocalScale = new Vec3(0.5f, 0.5f, 0.5f);
        MeshRenderer.Add(cube, PrimitiveType.Cube, Color.FromHex("#FFA100"));

        var ray = anchor.AddComponent<PlaneRayExample>();
        ray.m_Cube = cube;

        var backdrop = runtime.CreateNode("Backdrop");
        backdrop.Position = new Vec3(0f, 1f, 0.5f);
        backdrop.LocalScale = new Vec3(12f, 12f, 0.1f);
        MeshRenderer.Add(backdrop, PrimitiveType.Cube, new Color(0.8f, 0.8f, 0.85f, 1f));
    }
}
