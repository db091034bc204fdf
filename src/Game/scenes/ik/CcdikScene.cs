using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// "ccdik": a hinge arm after a target (top), the same arm kept out of a draggable sphere (middle), and the
/// stepping demo that turns one joint at a time and counts its passes (bottom).
/// </summary>
public sealed class CcdikScene : ISceneBuilder
{
    public string Name => "ccdik";

    public void Build(Runtime runtime)
    {
        SceneKit.Demo(runtime, "Cyclic coordinate descent\nDrag the targets and the sphere", new Vec3(0f, 0f, -24f), Vec3.zero);

        var plainTip = HingeArm(runtime, "Arm", new Vec3(-1.5f, 4f, 0f), out var plainJoints);
        var plain = runtime.CreateNode("CCDIK").AddComponent<CCDIK>();
        plain.Tooltip = plainTip;
        plain.Target = Target(runtime, "Arm Target", new Vec3(0.8f, 6.7f, 0f));
        plain.joints = plainJoints;
        SceneKit.WorldLabel(runtime, "Arm Label", new Vec3(-1.5f, 3.2f, 0f), "CCDIK", 300f, 36f);

        var avoidTip = HingeArm(runtime, "Avoiding Arm", new Vec3(-1.5f, -2f, 0f), out var avoidJoints);
        var avoid = runtime.CreateNode("CCCDIK").AddComponent<CCCDIK>();
        avoid.Tooltip = avoidTip;
        avoid.Target = Target(runtime, "Avoiding Target", new Vec3(1.8f, 1f, 0f));
        avoid.joints = avoidJoints;
        var obstacle = SceneKit.Handle(runtime, "Obstacle", new Vec3(0.2f, 0.2f, 0f), 1.2f);
        obstacle.GetComponent<MeshRenderer>()!.Material!.Color = SceneKit.MarkerColor.WithAlpha(0.7f);
        avoid.environment = obstacle.GetComponent<SphereCollider>()!;
        SceneKit.WorldLabel(runtime, "Avoiding Label", new Vec3(-1.5f, -2.8f, 0f), "CCCDIK", 300f, 36f);

        BuildDemo(runtime);
    }

    /// <summary>
    /// Four hinge links of 1 turning in the screen plane, each a joint node carrying a capsule for its link.
    /// The joint list runs from the tip's link to the base, as the drivers expect.
    /// </summary>
    static SceneNode HingeArm(Runtime runtime, string name, Vec3 at, out CCDIKJoint[] joints)
    {
        SceneNode parent = runtime.CreateNode(name);
        parent.Position = at;
        // Hinges about local x, which faces the camera once the base is turned a quarter about y.
        parent.Rotation = Quat.Euler(0f, 90f, 0f);
        SceneKit.Primitive(runtime, $"{name} Base", PrimitiveType.Cube, at - new Vec3(0f, 0.15f, 0f), new Vec3(1f, 0.3f, 1f), SceneKit.ShapeColor);
        joints = new CCDIKJoint[4];
        for (int i = 0; i < joints.Length; i++)
        {
            var link = runtime.CreateNode($"{name} Link {i}", parent);
            link.LocalPosition = i == 0 ? Vec3.zero : Vec3.up;
            var capsule = link.AddComponent<CapsuleCollider>();
            capsule.Center = new Vec3(0f, 0.5f, 0f);
            capsule.Height = 1.3f;
            capsule.Radius = 0.15f;
            var joint = link.AddComponent<CCDIKJoint>();
            joint.maxAngle = 100f;
            joints[joints.Length - 1 - i] = joint;
            var shell = SceneKit.Primitive(runtime, "Shell", PrimitiveType.Capsule, Vec3.zero, new Vec3(0.3f, 0.5f, 0.3f), SceneKit.BoneColor, link);
            shell.LocalPosition = new Vec3(0f, 0.5f, 0f);
            parent = link;
        }
        var tip = SceneKit.Ball(runtime, $"{name} Tip", Vec3.zero, 0.25f, SceneKit.MarkerColor, parent);
        tip.LocalPosition = Vec3.up;
        return tip;
    }

    /// <summary>A draggable target whose forward leans up and to the right: the tip's last links align with it.</summary>
    static SceneNode Target(Runtime runtime, string name, Vec3 at)
    {
        var target = SceneKit.Handle(runtime, name, at, 0.45f);
        target.Rotation = Quat.LookRotation(new Vec3(1f, 1f, 0f), Vec3.back);
        return target;
    }

    static void BuildDemo(Runtime runtime)
    {
        var demo = runtime.CreateNode("CCDIK Demo").AddComponent<CCDIKDemo>();
        var nodes = new SceneNode[4];
        SceneNode? parent = null;
        for (int i = 0; i < nodes.Length; i++)
        {
            nodes[i] = SceneKit.Ball(runtime, $"Demo Joint {i}", Vec3.zero, 0.35f, i == 0 ? SceneKit.ShapeColor : SceneKit.BoneColor, parent);
            // Undo the ball's scale for the next joint, so links keep their length.
            if (parent != null) nodes[i].LocalPosition = new Vec3(0f, 1.3f / parent.LossyScale.y, 0f);
            else nodes[i].Position = new Vec3(-1f, -7.8f, 0f);
            nodes[i].LocalScale = parent == null ? Vec3.one * 0.35f : Vec3.one;
            parent = nodes[i];
        }
        SceneKit.Chain(runtime, "Demo Chain", nodes, 0.08f, SceneKit.BoneColor);
        demo.joints = nodes;
        demo.target = SceneKit.Handle(runtime, "Demo Target", new Vec3(1.8f, -5.3f, 0f), 0.45f);
        demo.status = SceneKit.WorldLabel(runtime, "Demo Label", new Vec3(-3f, -4f, 0f), "", 300f, 36f);

        SceneKit.BottomButton(runtime, "Demo: animated", caption =>
        {
            demo.instant = !demo.instant;
            caption.Text = demo.instant ? "Demo: instant" : "Demo: animated";
        });
    }
}
