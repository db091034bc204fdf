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

        // Taller than the portrait view, so no edge shows; a grid on it makes it read as the plane the cube slides on.
        var backdrop = runtime.CreateNode("Backdrop");
        backdrop.Position = new Vec3(0f, 1f, 0.5f);
        backdrop.LocalScale = new Vec3(14f, 24f, 0.1f);
        MeshRenderer.Add(backdrop, PrimitiveType.Cube, Color.FromHex("#1E2A3A"));
        var grid = Color.FromHex("#35506E");
        for (int i = -6; i <= 6; i++)
        {
            SceneKit.Primitive(runtime, "Grid Column", PrimitiveType.Cube, new Vec3(i, 1f, 0.44f), new Vec3(0.03f, 24f, 0.01f), grid);
            SceneKit.Primitive(runtime, "Grid Row", PrimitiveType.Cube, new Vec3(0f, 1f + i, 0.44f), new Vec3(14f, 0.03f, 0.01f), grid);
        }
        var canvas = runtime.CreateNode("Title Canvas");
        canvas.AddComponent<Canvas>();
        SceneKit.Label(SceneKit.Ui(canvas, "Title", new Vec2(0.5f, 1f), new Vec2(520f, 110f), new Vec2(0f, -70f)),
            "Plane ray\nhold and drag: the cube follows\nthe pointer across the wall", 24f, Color.white);
    }
}
