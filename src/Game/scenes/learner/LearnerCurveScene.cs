using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The curve-fitting client: the true curve around the present and the learner's
/// predicted continuation in green. Run tools/learner/learner.py curve beside it.
/// </summary>
public sealed class LearnerCurveScene : ISceneBuilder
{
    public string Name => "learner-curve";

    public void Build(Runtime runtime)
    {
        SceneKit.MainCamera(runtime, new Vec3(0f, 0f, -40f), name: "Learner Camera");

        var curve = runtime.CreateNode("Curve").AddComponent<CurveFitting>();
        // The prediction first, so the true curve is drawn over it.
        curve.prediction = SceneKit.Line(runtime, "Predicted Curve", Color.green);
        curve.truth = SceneKit.Line(runtime, "True Curve", Color.white);

        // The present sits at x = 0; this marker splits the past (left) from the predicted future.
        var now = runtime.CreateNode("Present");
        now.LocalScale = new Vec3(0.05f, 26f, 0.05f);
        MeshRenderer.Add(now, PrimitiveType.Cube, new Color(0.6f, 0.6f, 0.6f, 1f));

        LearnerHud.Build(runtime, "Curve learner", "white: the curve, green: the learner's guess\nright of the line is the future, tap: training on/off", curve);
    }
}
