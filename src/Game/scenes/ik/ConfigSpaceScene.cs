using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// "config-space": a three-joint arm beside a sphere over a floor. The box below it fills slab by slab
/// with the arm's clearance at every (arm 2, arm 1, twist) configuration; then the cursor in the box poses
/// the arm live and is pushed out of obstructed space. Drag the cursor (and the sphere) to explore.
/// </summary>
public sealed class ConfigSpaceScene : ISceneBuilder
{
    public string Name => "config-space";

    /// <summary>Two frames a slab: the whole volume bakes in about two seconds.</summary>
    public const int EvaluationsPerFrame = 2048;

    // The links from the base out: twist (about y), arm 1, arm 2 (about x), then a wrist and a finger.
    static readonly (Vec3 axis, float length, float radius)[] Links =
    [
        (Vec3.up, 0.4f, 0.2f),
        (Vec3.right, 1.3f, 0.14f),
        (Vec3.right, 1.1f, 0.12f),
        (Vec3.right, 0.4f, 0.1f),
        (Vec3.right, 0.3f, 0.08f),
    ];

    public void Build(Runtime runtime)
    {
        // Portrait: the arm over its floor at the top, the box of its configurations below it, both in full view.
        SceneKit.Demo(runtime, "Configuration space\nDrag the cursor in the box", new Vec3(0f, 2.6f, -13.5f), new Vec3(0f, 0.2f, 0f));

        SceneKit.Primitive(runtime, "Floor", PrimitiveType.Cube, new Vec3(0f, -0.3f, 0f), new Vec3(4f, 0.1f, 4f), Color.FromHex("#546E7A"));
        var floorPlane = runtime.CreateNode("Floor Plane");
        floorPlane.Position = new Vec3(0f, -0.25f, 0f);
        // Forward points down, so the free side is up.
        floorPlane.Rotation = Quat.Euler(90f, 0f, 0f);

        var obstacle = SceneKit.Handle(runtime, "Sphere", new Vec3(0.9f, 1.7f, 0.5f), 0.9f);
        obstacle.GetComponent<MeshRenderer>()!.Material!.Color = SceneKit.MarkerColor.WithAlpha(0.8f);

        var volume = runtime.CreateNode("Configuration Volume");
        volume.Position = new Vec3(0f, -2.9f, 0f);
        volume.LocalScale = Vec3.one * 2.2f;
        var volumeMaterial = new Material(Material.VolumeShader) { Name = "Configuration Volume", Transparent = true };
        var volumeRenderer = volume.AddComponent<MeshRenderer>();
        volumeRenderer.Mesh = Mesh.Shared(PrimitiveType.Cube);
        volumeRenderer.Material = volumeMaterial;

        var cursor = SceneKit.Handle(runtime, "Cursor", volume.Position, 0.22f);
        cursor.GetComponent<MeshRenderer>()!.Material!.Color = Color.white;

        var space = runtime.CreateNode("Configuration Space").AddComponent<ConfigurationSpace>();
        space.joints = Arm(runtime);
        space.sphere = obstacle.GetComponent<SphereCollider>()!;
        space.floor = floorPlane;
        space.volumeMaterial = volumeMaterial;
        space.evaluationsPerFrame = EvaluationsPerFrame;
        space.configurationVolume = volume;
        space.configurationCursor = cursor;

        SceneKit.WorldLabel(runtime, "Volume Label", volume.Position + new Vec3(0f, -1.85f, 0f), "x: arm 2  y: arm 1  z: twist", 300f, 22f);
    }

    /// <summary>
    /// The arm's joints, outermost first (entries 2, 3, 4 are arm 2, arm 1 and the twist). Each link node has
    /// its next link as child 0 (an empty tip for the last) and the look whose colour shows clearance as child 1.
    /// </summary>
    static CCDIKJoint[] Arm(Runtime runtime)
    {
        var joints = new CCDIKJoint[Links.Length];
        SceneNode parent = runtime.CreateNode("Arm Base");
        SceneKit.Primitive(runtime, "Arm Base Look", PrimitiveType.Cylinder, new Vec3(0f, -0.05f, 0f), new Vec3(0.6f, 0.05f, 0.6f), SceneKit.ShapeColor, parent);
        var nodes = new SceneNode[Links.Length];
        for (int i = 0; i < Links.Length; i++)
        {
            var (axis, length, radius) = Links[i];
            var node = runtime.CreateNode($"Link {i}", parent);
            node.LocalPosition = i == 0 ? Vec3.zero : new Vec3(0f, Links[i - 1].length, 0f);
            var capsule = node.AddComponent<CapsuleCollider>();
            capsule.Center = new Vec3(0f, length * 0.5f, 0f);
            capsule.Height = length + 2f * radius;
            capsule.Radius = radius;
            var joint = node.AddComponent<CCDIKJoint>();
            joint.axis = axis;
            joints[Links.Length - 1 - i] = joint;
            nodes[i] = node;
            parent = node;
        }
        runtime.CreateNode("Tip", nodes[^1]).LocalPosition = new Vec3(0f, Links[^1].length, 0f);
        for (int i = 0; i < Links.Length; i++)
        {
            var (_, length, radius) = Links[i];
            var look = SceneKit.Primitive(runtime, "Look", PrimitiveType.Capsule, Vec3.zero,
                new Vec3(radius * 2f, (length + 2f * radius) * 0.5f, radius * 2f), Color.green, nodes[i]);
            look.LocalPosition = new Vec3(0f, length * 0.5f, 0f);
        }
        return joints;
    }
}
