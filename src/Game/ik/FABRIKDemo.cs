using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A teaching reaching chain in world positions with segments of 2. Every new target position starts from
/// the same straight vertical chain, and the label names the pass running and the iteration.
/// </summary>
public sealed class FABRIKDemo : ReachingChain
{
    /// <summary>The world-space label naming the pass and the iteration.</summary>
    public Label? status;

    const float Segment = 2f;

    protected override Vec3 GetPosition(SceneNode node) => node.Position;
    protected override void SetPosition(SceneNode node, Vec3 position) => node.Position = position;
    protected override float SegmentLength(int k) => Segment;
    protected override Vec3 ToWorld(Vec3 position) => position;

    protected override void LayOut()
    {
        for (int i = 0; i < joints.Count; i++) joints[i].Position = new Vec3(0f, Segment * i, 0f);
    }

    const string Reaching = "\nReaching Pass\nIteration: ";

    protected override void PassStarted(string pass) =>
        status?.SetText(pass == "Forward" ? "Forward" + Reaching : "Backward" + Reaching, iterationNumber);
}
