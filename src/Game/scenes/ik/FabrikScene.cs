using Plunge.Core;

namespace Plunge.Game;

/// <summary>"fabrik": a four-joint reaching chain after a draggable target, stepping or instant, with its pass label.</summary>
public sealed class FabrikScene : ISceneBuilder
{
    public string Name => "fabrik";

    public void Build(Runtime runtime)
    {
        DemoKit.Camera(runtime, new Vec3(0f, 3f, -17f), new Vec3(0f, 3f, 0f));
        DemoKit.Title(runtime, "Forward and backward reaching\nDrag the orange target");

        var demo = runtime.CreateNode("FABRIK").AddComponent<FABRIKDemo>();
        var joints = new SceneNode[4];
        for (int i = 0; i < joints.Length; i++)
        {
            joints[i] = DemoKit.Ball(runtime, $"Joint {i}", new Vec3(0f, 2f * i, 0f), 0.45f, i == 0 ? DemoKit.ShapeColor : DemoKit.BoneColor);
            demo.joints.Add(joints[i]);
        }
        ChainView.Add(runtime, "Chain", joints, 0.1f, DemoKit.BoneColor);
        demo.target = DemoKit.Handle(runtime, "Target", new Vec3(3f, 4f, 0f), 0.5f);
        demo.speed = 2f;
        demo.status = DemoKit.Label(runtime, "Status", new Vec3(-2.2f, 7.5f, 0f), "", 320f, 34f);

        DemoKit.Button(runtime, "Mode: stepping", caption =>
        {
            demo.instant = !demo.instant;
            caption.Text = demo.instant ? "Mode: instant" : "Mode: stepping";
        });
    }
}
