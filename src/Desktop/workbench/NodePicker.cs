using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>
/// Which node a click in the 3D view means. Of what the main camera's ray enters, colliders and drawn
/// meshes, the smallest (a fish before the water around it, a weed in the water); a mesh is taken as the
/// node above it whose collider the ray entered too (the fish, not its fin). With nothing entered, the drawn
/// node nearest the click on screen within <see cref="Reach"/> pixels.
/// </summary>
static class NodePicker
{
    public const float Reach = 40f;

    struct Best
    {
        public SceneNode? Node;
        public float Volume;
    }

    /// <param name="screen">pixels, origin bottom-left, y up</param>
    public static SceneNode? Pick(Runtime runtime, Vec2 screen)
    {
        if (runtime.MainCamera is not { } camera) return null;
        var ray = camera.ScreenPointToRay(screen);
        Vec3 dir = ray.direction.Normalized;
        var hitColliders = new HashSet<SceneNode>();
        var best = new Best { Volume = float.PositiveInfinity };
        var roots = runtime.Roots;
        for (int i = 0; i < roots.Count; i++) Cast(roots[i], ray.origin, dir, hitColliders, ref best);
        if (best.Node != null)
        {
            for (var n = best.Node; n != null; n = n.Parent)
                if (hitColliders.Contains(n)) return n;
            return best.Node;
        }
        SceneNode? nearest = null;
        float bestPixels = Reach * Reach;
        for (int i = 0; i < roots.Count; i++) Nearest(roots[i], camera, screen, ref nearest, ref bestPixels);
        return nearest;
    }

    static void Cast(SceneNode node, Vec3 origin, Vec3 dir, HashSet<SceneNode> hitColliders, ref Best best)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Collider { Enabled: true, IsDestroyed: false } c:
                    if (!c.Raycast(origin, dir, out _)) continue;
                    hitColliders.Add(node);
                    var (min, max) = c.Bounds;
                    Offer(node, Volume(max - min), ref best);
                    break;
                case MeshRenderer { Enabled: true, IsDestroyed: false, Mesh: { } mesh }:
                    if (MeshVolume(node, mesh, origin, dir) is { } volume) Offer(node, volume, ref best);
                    break;
            }
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Cast(children[i], origin, dir, hitColliders, ref best);
    }

    static void Offer(SceneNode node, float volume, ref Best best)
    {
        if (volume >= best.Volume) return;
        best.Node = node;
        best.Volume = volume;
    }

    static float Volume(Vec3 size) => MathF.Abs(size.x * size.y * size.z);

    /// <summary>The world volume of the mesh's bounds when the ray enters them, else null.</summary>
    static float? MeshVolume(SceneNode node, Mesh mesh, Vec3 origin, Vec3 dir)
    {
        var vertices = mesh.Vertices;
        if (vertices.Length == 0) return null;
        Vec3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = new Vec3(MathF.Min(min.x, v.x), MathF.Min(min.y, v.y), MathF.Min(min.z, v.z));
            max = new Vec3(MathF.Max(max.x, v.x), MathF.Max(max.y, v.y), MathF.Max(max.z, v.z));
        }
        var toLocal = node.WorldToLocal;
        if (!EntersBox(toLocal.MultiplyPoint(origin), toLocal.MultiplyVector(dir), min, max)) return null;
        return Volume(Vec3.Scale(max - min, node.LossyScale));
    }

    /// <summary>Slab test: whether the ray meets the box ahead of its origin.</summary>
    static bool EntersBox(Vec3 o, Vec3 d, Vec3 min, Vec3 max)
    {
        float near = 0f, far = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.x : axis == 1 ? o.y : o.z;
            float da = axis == 0 ? d.x : axis == 1 ? d.y : d.z;
            float lo = axis == 0 ? min.x : axis == 1 ? min.y : min.z;
            float hi = axis == 0 ? max.x : axis == 1 ? max.y : max.z;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        return true;
    }

    static void Nearest(SceneNode node, Camera camera, Vec2 screen, ref SceneNode? best, ref float bestPixels)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        if (node.GetComponent<MeshRenderer>() is { Enabled: true })
        {
            Vec3 p = camera.WorldToScreenPoint(node.Position);
            float dx = p.x - screen.x, dy = p.y - screen.y, d = dx * dx + dy * dy;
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
