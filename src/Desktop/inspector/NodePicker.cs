/*
 * Finds the scene node under a screen point by walking the tree from the runtime's roots, once or
 * twice. Cast tests colliders against the camera ray, and only if it finds none does Nearest
 * compare screen positions. Both carry the best match so far through ref parameters, so one result
 * spans all roots.
 */
using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// Which node a click in the 3D view means: of the colliders the main camera's ray enters, the smallest (a
/// fish before the water around it); with none, the drawn node nearest the click on screen within
/// <see cref="Reach"/> pixels.
/// </summary>
static class NodePicker
{
    public const float Reach = 40f;

    /// <param name="screen">pixels, origin bottom-left, y up</param>
    public static SceneNode? Pick(Runtime runtime, Vec2 screen)
    {
        // Without a main camera there is no ray, so nothing is picked.
        if (runtime.MainCamera is not { } camera) return null;
        var ray = camera.ScreenPointToRay(screen);
        Vec3 dir = ray.direction.Normalized;
        SceneNode? best = null;
        float bestVolume = float.PositiveInfinity, bestDistance = float.PositiveInfinity;
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++) Cast(roots[i], ray.origin, dir, ref best, ref bestVolume, ref bestDistance);
        if (best != null) return best;
        // Squared, as Nearest compares squared distances: an offset of 30 by 20 gives 1300, under
        // 1600, while 30 by 30 gives 1800 and misses.
        float bestPixels = Reach * Reach;
        for (int i = 0; i < roots.Count; i++) Nearest(roots[i], camera, screen, ref best, ref bestPixels);
        return best;
    }

    static void Cast(SceneNode node, Vec3 origin, Vec3 dir, ref SceneNode? best, ref float bestVolume, ref float bestDistance)
    {
        // Returning here skips the node's whole subtree too.
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider { Enabled: true, IsDestroyed: false } c) continue;
            var shape = c.ComputeWorldShape();
            if (!ShapeRaycast.Cast(shape, origin, dir, out float t, out _)) continue;
            // The size is that of the box from Min to Max, not the shape's exact volume. Distance
            // decides only between equal volumes, so a small collider wins even behind a larger
            // one.
            Vec3 size = shape.Max - shape.Min;
            float volume = size.x * size.y * size.z;
            if (volume < bestVolume || (volume == bestVolume && t < bestDistance))
            {
                best = node;
                bestVolume = volume;
                bestDistance = t;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Cast(children[i], origin, dir, ref best, ref bestVolume, ref bestDistance);
    }

    static void Nearest(SceneNode node, Camera camera, Vec2 screen, ref SceneNode? best, ref float bestPixels)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        if (node.GetComponent<MeshRenderer>() is { Enabled: true })
        {
            Vec3 p = camera.WorldToScreenPoint(node.Position);
            float dx = p.x - screen.x, dy = p.y - screen.y, d = dx * dx + dy * dy;
            // Distance is measured to the node's position, not its mesh; p.z must be positive, so
            // points behind the camera do not count.
            if (p.z > 0f && d < bestPixels)
            {
                best = node;
                bestPixels = d;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Nearest(children[i], camera, screen, ref best, ref bestPixels);
    }
}
