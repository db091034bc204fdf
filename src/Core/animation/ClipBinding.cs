/*
 * Resolves a clip's curve paths to nodes once, then writes sampled poses to those nodes each
 * frame. Animator applies the current state at weight 1 first and the fade's target at a partial
 * weight second, so the blend starts from the pose just written.
 */
namespace Plunge.Core;

/// <summary>A clip's curves resolved to the nodes below one animated node; writes poses without allocating.</summary>
internal sealed class ClipBinding
{
    readonly TransformCurve[] _curves;
    readonly SceneNode?[] _nodes;

    internal ClipBinding(AnimationClip clip, SceneNode root)
    {
        Clip = clip;
        // Copies the list but shares the curves: keys added later to a bound curve are seen, whole
        // new curves are not.
        _curves = clip.Curves.ToArray();
        _nodes = new SceneNode?[_curves.Length];
        for (int i = 0; i < _curves.Length; i++)
        {
            string path = _curves[i].Path;
            // A missing node stays null, keeping both arrays aligned by index.
            _nodes[i] = path.Length == 0 ? root : root.Find(path);
            if (_nodes[i] == null) Log.Warning($"clip '{clip.Name}': no node '{path}' below '{root.Name}'; its curve is skipped");
        }
    }

    internal AnimationClip Clip { get; }

    /// <summary>Writes the pose at state time <paramref name="time"/>, blended over the current values by <paramref name="weight"/>.</summary>
    internal void Apply(double time, float weight)
    {
        // With a looping 2 s clip, time 5 samples at 1 s; without looping it holds at 2 s.
        float t = Clip.Wrap(time);
        for (int i = 0; i < _curves.Length; i++)
        {
            var node = _nodes[i];
            if (node == null || node.IsDestroyed) continue;
            var c = _curves[i];
            if (weight >= 1f)
            {
                if (c.HasPosition) node.LocalPosition = c.SamplePosition(t);
                if (c.HasRotation) node.LocalRotation = c.SampleRotation(t);
                if (c.HasScale) node.LocalScale = c.SampleScale(t);
                continue;
            }
            // Starts from the node's present value: x = 0 towards 4 at weight 0.25 gives 1.
            if (c.HasPosition) node.LocalPosition = Vec3.LerpUnclamped(node.LocalPosition, c.SamplePosition(t), weight);
            if (c.HasRotation) node.LocalRotation = Quat.Slerp(node.LocalRotation, c.SampleRotation(t), weight);
            if (c.HasScale) node.LocalScale = Vec3.LerpUnclamped(node.LocalScale, c.SampleScale(t), weight);
        }
    }
}
