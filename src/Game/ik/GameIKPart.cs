using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The game's reaching chain: works in local positions (joints and target share a parent) with the segment
/// lengths measured on the first frame.
/// </summary>
public sealed class GameIKPart : ReachingChain
{
    float[] _distances = [];

    protected override void Start()
    {
        base.Start();
        if (Enabled) MeasureSegments();
    }

    /// <summary>Entry k is the distance from joint k to joint k + 1 as they stand; the last entry is 0.</summary>
    public void MeasureSegments()
    {
        _distances = new float[joints.Count];
        for (int k = 0; k < joints.Count - 1; k++)
            _distances[k] = Vec3.Distance(joints[k].LocalPosition, joints[k + 1].LocalPosition);
    }

    internal IReadOnlyList<float> Distances => _distances;

    protected override Vec3 GetPosition(SceneNode node) => node.LocalPosition;
    protected override void SetPosition(SceneNode node, Vec3 position) => node.LocalPosition = position;
    protected override float SegmentLength(int k) => _distances[k];
    protected override Vec3 ToWorld(Vec3 position) => joints[0].Parent?.TransformPoint(position) ?? position;
}
