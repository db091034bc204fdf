using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.VecAssert;

namespace Plunge.Tests;

public sealed class CCCDIKTests
{
    /// <summary>
    /// Three hinge links of length 2 straight up from the origin (capsules of radius 0.25 over y 0.25..1.75 of
    /// each link), the target on the tip with its forward along the tip's up, so the reaching pass does nothing
    /// (to the rounding of the target's forward).
    /// </summary>
    static Headless Arm(Vec3 sphereAt, float sphereRadius, out SceneNode[] links)
    {
        var nodes = new SceneNode[3];
        links = nodes;
        return new Headless(rt =>
        {
            SceneNode parent = rt.CreateNode("base");
            var joints = new CCDIKJoint[3];
            for (int i = 0; i < 3; i++)
            {
                var link = rt.CreateNode($"link{i}", parent);
                link.LocalPosition = i == 0 ? Vec3.zero : V(0, 2, 0);
                var capsule = link.AddComponent<CapsuleCollider>();
                capsule.Center = V(0, 1, 0);
                capsule.Height = 2f;
                capsule.Radius = 0.25f;
                joints[2 - i] = link.AddComponent<CCDIKJoint>();
                nodes[i] = link;
                parent = link;
            }
            var tip = rt.CreateNode("tip", parent);
            tip.LocalPosition = V(0, 2, 0);
            var target = rt.CreateNode("target");
            target.Position = V(0, 6, 0);
            target.Rotation = Quat.FromToRotation(Vec3.forward, Vec3.up);
            var sphereNode = rt.CreateNode("sphere");
            sphereNode.Position = sphereAt;
            var sphere = sphereNode.AddComponent<SphereCollider>();
            sphere.Radius = sphereRadius;

            var driver = rt.CreateNode("driver").AddComponent<CCCDIK>();
            driver.Tooltip = tip;
            driver.Target = target;
            driver.joints = joints;
            driver.environment = sphere;
        });
    }

    [Fact]
    public void A_link_touching_the_sphere_exactly_at_its_radius_is_not_pushed()
    {
        using var h = Arm(V(0, 3, 1), 0.75f, out var links);
        h.Step();
        // The reaching pass turns nothing beyond the rounding of the target's forward.
        foreach (var link in links) Near(Quat.identity, link.LocalRotation, 1e-4f);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    [Fact]
    public void A_push_turns_the_touching_link_and_those_carrying_it_never_the_ones_it_carries()
    {
        using var h = Arm(V(0, 3, 0.8f), 0.75f, out var links);
        var capsule = links[1].GetComponent<CapsuleCollider>()!;
        float before = Vec3.Distance(Constraints.ClosestPointOnCapsule(V(0, 3, 0.8f), capsule), V(0, 3, 0.8f));
        h.Step();
        float after = Vec3.Distance(Constraints.ClosestPointOnCapsule(V(0, 3, 0.8f), capsule), V(0, 3, 0.8f));

        Near(Quat.identity, links[2].LocalRotation, 1e-4f);
        Assert.True(Quat.Angle(Quat.identity, links[1].LocalRotation) > 1f);
        Assert.True(after > before + 0.1f, $"clearance {before} -> {after}");
        // The marker stays on the last link that touched the sphere.
        Assert.Same(links[1], h.Runtime.Find("nearestPoint")!.Parent);
    }
}
