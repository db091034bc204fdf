using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The curve-fitting client: the true curve around the present (debug overlay) and the learner's
/// predicted continuation in green. Run tools/learner/learner.py curve beside it.
/// </summary>
public sealed class LearnerCurveScene : ISceneBuilder
{
    public string Name => "learner-curve";

    public void Build(Runtime runtime)
    {
        // The arms and curves are drawn as debug lines: they are the scene, not a debugging aid.
        runtime.Debug.ShowWithoutOverlay = true;
        var camera = runtime.CreateNode("Learner Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Position = new Vec3(0f, 0f, -40f);
        camera.AddComponent<Camera>();

        runtime.CreateNode("Curve").AddComponent<CurveFitting>();

        // The present sits at x = 0; this marker splits the past (left) from the predicted future.
        var now = runtime.CreateNode("Present");
        now.LocalScale = new Vec3(0.05f, 40f, 0.05f);
        MeshRenderer.Add(now, PrimitiveType.Cube, new Color(0.6f, 0.6f, 0.6f, 1f));
    }
}
