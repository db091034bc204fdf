using Plunge.Core;
using static Plunge.Game.SceneKit;

namespace Plunge.Game;

/// <summary>A pose handle on a pose node: a touch sphere and a disc facing the camera, red far from the target, green on it.</summary>
static class PoseHandle
{
    public static UIControl Build(SceneNode poseNode)
    {
        poseNode.AddComponent<SphereCollider>().Radius = 0.35f;
        var face = Node(poseNode, "Handle", Vec3.zero);
        face.LocalScale = new Vec3(0.004f, 0.004f, 0.004f);
        face.AddComponent<Canvas>().WorldSpace = true;
        face.AddComponent<RectTransform>().SizeDelta = new Vec2(110f, 110f);
        face.AddComponent<UIBillboard>();
        // One disc: hiding the handle hides all of it.
        var disc = Image(face, Hex("#FF1744").WithAlpha(0.92f), ImageShape.Ellipse);
        var control = poseNode.AddComponent<UIControl>();
        control.Image = disc;
        control.Gradient = new Gradient((0f, Hex("#00E676")), (0.3f, Hex("#C6FF00")), (0.6f, Hex("#FFAB00")), (1f, Hex("#FF1744")));
        face.AddComponent<HandlePulse>().Control = control;
        return control;
    }
}
