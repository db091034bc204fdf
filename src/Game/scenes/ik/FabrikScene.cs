/*
 * Sets up the joints, target and status label for a FABRIKDemo component, which holds the solver's
 * settings; the button only flips its instant flag and renames itself to match.
 */
using Plunge.Core;

namespace Plunge.Game;

/// <summary>"fabrik": a four-joint reaching chain after a draggable target, stepping or instant, with its pass label.</summary>
public sealed class FabrikScene : ISceneBuilder
{
    public string Name => "fabrik";

    public void Build(Runtime runtime)
    {
        SceneKit.Demo(runtime, "Forward and backward reaching\nDrag the orange target", new Vec3(0f, 3f, -17f), new Vec3(0f, 3f, 0f));

        var demo = runtime.CreateNode("FABRIK").AddComponent<FABRIKDemo>();
        var joints = new SceneNode[4];
        for (int i = 0; i < joints.Length; i++)
        {
            // The joints are separate root nodes 2 apart, at heights 0 to 6, so the three links
            // reach 6 in all. The target starts at (3, 4, 0), 5 from the first joint and so within
            // reach.
            joints[i] = SceneKit.Ball(runtime, $"Joint {i}", new Vec3(0f, 2f * i, 0f), 0.45f, i == 0 ? SceneKit.ShapeColor : SceneKit.BoneColor);
            demo.joints.Add(joints[i]);
        }
        SceneKit.Chain(runtime, "Chain", joints, 0.1f, SceneKit.BoneColor);
        demo.target = SceneKit.Handle(runtime, "Target", new Vec3(3f, 4f, 0f), 0.5f);
        demo.speed = 2f;
        demo.status = SceneKit.WorldLabel(runtime, "Status", new Vec3(-2.2f, 7.5f, 0f), "", 320f, 34f);

        SceneKit.BottomButton(runtime, "Mode: stepping", caption =>
        {
            demo.instant = !demo.instant;
            caption.Text = demo.instant ? "Mode: instant" : "Mode: stepping";
        });
    }
}
