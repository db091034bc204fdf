/*
 * Guards writes to a node's local transform: each setter hands its value and a write delegate to
 * Apply, which runs the delegate only when all three components are finite.
 */
using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>The node panel's writes: local position, Euler angles and scale; a non-finite value is refused.</summary>
static class NodeEdits
{
    public static bool SetLocalPosition(SceneNode node, Vec3 value) => Apply(node, "local position", value, v => node.LocalPosition = v);

    public static bool SetLocalEulerAngles(SceneNode node, Vec3 value) => Apply(node, "local rotation", value, v => node.LocalEulerAngles = v);

    public static bool SetLocalScale(SceneNode node, Vec3 value) => Apply(node, "local scale", value, v => node.LocalScale = v);

    static bool Apply(SceneNode node, string what, Vec3 value, Action<Vec3> write)
    {
        // A refused value leaves the node untouched: (1, NaN, 0) logs a warning and returns false.
        if (!float.IsFinite(value.x) || !float.IsFinite(value.y) || !float.IsFinite(value.z))
        {
            Log.Warning($"[inspector] {node}: {what} {value} refused (not finite)");
            return false;
        }
        write(value);
        return true;
    }
}
