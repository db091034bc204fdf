/*
 * Drivers run Check once in Start and switch themselves off on a fault, so Pass can use the nodes
 * untested each frame.
 */
using Plunge.Core;

namespace Plunge.Game;

/// <summary>The reaching pass shared by the coordinate-descent drivers.</summary>
internal static class CoordinateDescent
{
    const int DirectionJoints = 2;

    public static void Pass(SceneNode tooltip, SceneNode target, CCDIKJoint[] joints)
    {
        // Order matters: each joint's turn moves the tip that the next one reads. Joints 0 and 1
        // align direction, 2 onwards reach for position.
        for (int i = 0; i < joints.Length; i++) joints[i].Evaluate(tooltip, target, i < DirectionJoints);
    }

    /// <summary>What is missing from a driver's setup, or null.</summary>
    public static string? Check(SceneNode tooltip, SceneNode target, CCDIKJoint[] joints)
    {
        if (tooltip == null) return "Tooltip is not set";
        if (target == null) return "Target is not set";
        for (int i = 0; i < joints.Length; i++)
        {
            if (joints[i] == null) return $"joints[{i}] is not set";
            if (joints[i].Node.Parent == null) return $"joints[{i}] has no parent node";
        }
        return null;
    }
}
