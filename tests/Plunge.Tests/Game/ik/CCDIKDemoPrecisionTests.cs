using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.ConeReference;

namespace Plunge.Tests;

/// <summary>
/// The instant demo's passes against the same passes in doubles, on a chain of links scaled unevenly and a
/// target almost in the plane of the straight chain but out of reach.
/// </summary>
public sealed class CCDIKDemoPrecisionTests
{
    static readonly float[] Scales = [1.889f, 0.479f, 1.861f, 0.630f];
    static readonly Vec3 Target = new(4.75e-5f, -5.12346f, -2.8612242f);

    static Quat RunDemo(Vec3 target, int frames)
    {
        CCDIKDemo? demo = null;
        using var h = new Headless(rt =>
        {
            var nodes = new SceneNode[Scales.Length];
            SceneNode? parent = null;
            for (int i = 0; i < nodes.Length; i++)
            {
                nodes[i] = rt.CreateNode($"joint{i}", parent);
                nodes[i].LocalPosition = i == 0 ? Vec3.zero : Vec3.up;
                nodes[i].LocalScale = Vec3.one * Scales[i];
                parent = nodes[i];
            }
            var t = rt.CreateNode("target");
            t.Position = target;
            demo = rt.CreateNode("demo").AddComponent<CCDIKDemo>();
            demo.joints = nodes;
            demo.target = t;
            demo.instant = true;
        });
        h.Step(frames);
        return demo!.joints[0].Rotation;
    }

    /// <summary>The same passes on world rotations in doubles: R_k becomes R_k × (from–to of tip − P_k onto target − P_k).</summary>
    /// <paramref name="roundState"/> rounds the joints' rotations to floats after each turn, as a float run keeps them.
    static Q RunInDoubles(V target, int frames, bool roundState = false)
    {
        int n = Scales.Length;
        var local = new Q[n];
        for (int i = 0; i < n; i++) local[i] = new Q(0, 0, 0, 1);
        for (int pass = 0; pass < frames * 4; pass++)
        {
            for (int k = n - 2; k >= 0; k--)
            {
                (Q[] world, V[] position) = Pose(local);
                Q d = FromToWithCutOff(position[n - 1] - position[k], target - position[k]);
                Q wanted = world[k] * d;
                Q parent = k == 0 ? new Q(0, 0, 0, 1) : world[k - 1];
                local[k] = (new Q(-parent.x, -parent.y, -parent.z, parent.w) * wanted).Normalised;
                if (roundState) local[k] = new Q((float)local[k].x, (float)local[k].y, (float)local[k].z, (float)local[k].w);
            }
        }
        return Pose(local).world[0];
    }

    static (Q[] world, V[] position) Pose(Q[] local)
    {
        int n = local.Length;
        var world = new Q[n];
        var position = new V[n];
        double scale = 1;
        for (int i = 0; i < n; i++)
        {
            world[i] = i == 0 ? local[0] : (world[i - 1] * local[i]).Normalised;
            position[i] = i == 0 ? new V(0, 0, 0) : position[i - 1] + world[i - 1] * new V(0, scale, 0);
            scale *= Scales[i];
        }
        return (world, position);
    }

    // The platform's from–to rotation, its half turn for nearly opposite directions included.
    static Q FromToWithCutOff(V a, V b)
    {
        V f = a.Normalised, t = b.Normalised;
        double d = V.Dot(f, t);
        if (d <= -1 + 1e-7)
        {
            Vec3 across = Vec3.AnyPerpendicular(f.ToVec3());
            return new Q(across.x, across.y, across.z, 0).Normalised;
        }
        V c = V.Cross(f, t);
        return new Q(c.x, c.y, c.z, 1 + d).Normalised;
    }

    static Quat ToFloat(Q q) => new((float)q.x, (float)q.y, (float)q.z, (float)q.w);

    // The demo follows the exact passes while they are well conditioned; on this chain the passes themselves then
    // magnify any difference about a thousandfold a frame: the exact passes with nothing but their joint rotations
    // rounded to floats after each turn part from the unrounded ones just as the demo does. The float run is not
    // at fault, and no float run can follow the exact one past the third frame.
    [Fact]
    public void The_instant_demo_follows_exact_passes_until_the_passes_themselves_magnify_a_rounding()
    {
        var target = new V(Target);
        for (int frames = 1; frames <= 2; frames++)
        {
            double off = AngleBetween(RunDemo(Target, frames), RunInDoubles(target, frames));
            Assert.True(off < 1e-6, $"after {frames} frames the demo is {off:E2} rad off the exact passes");
        }

        Q exact = RunInDoubles(target, 5);
        Q rounded = RunInDoubles(target, 5, roundState: true);
        Assert.True(AngleBetween(ToFloat(rounded), exact) > 1e-2, "rounding the exact passes' state parts them by less");
    }
}
