using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The neural-IK client: the solved arm follows the pointer (white), the learner's prediction is
/// drawn green. Run tools/learner/learner.py ik beside it; a press toggles the training examples.
/// </summary>
public sealed class LearnerIKScene : ISceneBuilder
{
    public string Name => "learner-ik";

    public void Build(Runtime runtime)
    {
        var ik = SceneKit.MainCamera(runtime, new Vec3(0f, 0f, -7f), name: "Learner Camera").Node.AddComponent<NeuralIK>();
        // The learner's arm first, so the solved arm is drawn over it.
        ik.prediction = SceneKit.Line(runtime, "Learner Arm", Color.green);
        ik.arm = SceneKit.Line(runtime, "Solved Arm", Color.white);

        var shoulder = runtime.CreateNode("Arm Base");
        shoulder.LocalScale = new Vec3(0.15f, 0.15f, 0.15f);
        MeshRenderer.Add(shoulder, PrimitiveType.Sphere, Color.FromHex("#FFA100"));

        // The arm reaches 2 units: a ring of markers shows the edge of what it can touch.
        for (int i = 0; i < 24; i++)
        {
            float angle = i * MathF.PI / 12f;
            var mark = runtime.CreateNode("Reach Mark " + i);
            mark.Position = new Vec3(2f * MathF.Sin(angle), 2f * MathF.Cos(angle), 0f);
            mark.LocalScale = new Vec3(0.04f, 0.04f, 0.04f);
            MeshRenderer.Add(mark, PrimitiveType.Sphere, new Color(0.6f, 0.6f, 0.6f, 1f));
        }

        LearnerHud.Build(runtime, "Arm learner", "white: the solved arm, green: the learner's arm\nmove the pointer, tap: training on/off", ik);
    }
}
