namespace Plunge.Core;

/// <summary>
/// A smooth path through its nodes (Catmull-Rom), sampled at a curve time from 0 to NodeCount − 1: the whole
/// part of t picks the segment from node i to node i + 1, the fraction the place within it, and t equal to
/// the last index is the end of the last segment. Node positions and samples are in this node's local space.
/// </summary>
public sealed class Spline : Component
{
    readonly List<Vec3> _nodes = new();

    public IReadOnlyList<Vec3> Nodes => _nodes;
    public int NodeCount => _nodes.Count;

    public Spline AddNode(Vec3 localPosition)
    {
        _nodes.Add(localPosition);
        return this;
    }

    /// <summary>The location at curve time <paramref name="t"/> in local space; a time outside 0..NodeCount − 1 is refused.</summary>
    public Vec3 GetLocation(float t)
    {
        int last = _nodes.Count - 1;
        if (!(t >= 0f && t <= last))
            throw new ArgumentOutOfRangeException(nameof(t), t, $"curve time must lie in 0..{last} on the spline of '{Node?.Name}'");
        if (last == 0) return _nodes[0];
        int i = Math.Min((int)t, last - 1);
        float f = t - i;
        Vec3 p1 = _nodes[i], p2 = _nodes[i + 1];
        // Past either end the path goes on straight, so the end segments keep their pace.
        Vec3 p0 = i > 0 ? _nodes[i - 1] : 2f * p1 - p2;
        Vec3 p3 = i + 2 <= last ? _nodes[i + 2] : 2f * p2 - p1;
        if (f <= 0f) return p1;
        if (f >= 1f) return p2;
        float f2 = f * f, f3 = f2 * f;
        return 0.5f * (2f * p1 + (p2 - p0) * f + (2f * p0 - 5f * p1 + 4f * p2 - p3) * f2 + (3f * p1 - p0 - 3f * p2 + p3) * f3);
    }

    /// <summary>The sample taken through this node's local-to-world transform.</summary>
    public Vec3 GetWorldPoint(float t) => Node.TransformPoint(GetLocation(t));
}
