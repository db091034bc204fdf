/*
 * Casts one fixed ray along +z at shapes built by ShapeFixture and checks the distance, point and
 * normal of the hit, then which colliders a cast may see at all. Each test builds its own Headless
 * runtime and queries its physics directly, without stepping it first.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class RaycastTests
{
    /// <summary>
    /// It starts at z = -10 with a unit direction, so a hit at distance d lies at z = d - 10.
    /// </summary>
    static readonly Ray AlongZ = new(new Vec3(0f, 0f, -10f), Vec3.forward);

    /// <summary>
    /// An expected value of -1 means a miss. For the lower cap, its centre is 0.4 above the ray and
    /// its radius 0.5, so the surface lies sqrt(0.25 - 0.16) = 0.3 before the centre, at 9.7. The
    /// turned box shows an edge 0.7071 before its centre, at 9.2929.
    /// </summary>
    [Theory]
    [InlineData("sphere 0,0,0", 9.5f)]
    [InlineData("sphere 0,0,0 s=2,2,2", 9f)]
    [InlineData("sphere 0,0.6,0", -1f)]
    [InlineData("capsule 0,0,0", 9.5f)] // the side of the cylinder
    [InlineData("capsule 0,0,0 d=2", 9f)] // the end cap
    [InlineData("capsule 0,0,0 r=90,0,0", 9f)] // turned onto the ray
    [InlineData("capsule 0,0.9,0", 9.7f)] // the lower cap, 0.4 above the ray
    [InlineData("capsule 0.6,0,0", -1f)]
    [InlineData("box 0,0,0", 9.5f)]
    [InlineData("box 0,0,0 r=0,45,0", 9.2929f)] // an edge first
    [InlineData("box 0,0,0 s=1,1,4", 8f)]
    [InlineData("box 0,0.6,0", -1f)]
    [InlineData("box 0,0,-10 s=4,4,4", -1f)] // the ray starts inside
    public void A_ray_meets_each_shape_at_its_surface(string shape, float expected)
    {
        using var h = new Headless(_ => { });
        ShapeFixture.Make(h.Runtime, shape);
        bool hit = h.Runtime.Physics.Raycast(AlongZ, out var result);
        Assert.Equal(expected >= 0f, hit);
        if (!hit) return;
        Assert.Equal(expected, result.Distance, 3);
        Assert.Equal(expected - 10f, result.Point.z, 3);
        // The normal must face back towards the ray's origin.
        Assert.True(Vec3.Dot(result.Normal, AlongZ.direction) < 0f);
    }

    [Fact]
    public void The_nearest_hit_wins_among_the_layers_the_mask_lets_through()
    {
        using var h = new Headless(_ => { });
        var near = ShapeFixture.Make(h.Runtime, "sphere 0,0,0", "Near");
        near.Node.LayerName = "Water";
        var far = ShapeFixture.Make(h.Runtime, "box 0,0,5", "Far");
        // Far is a trigger, so the same collider serves both the layer mask check and the
        // hitTriggers check below.
        far.IsTrigger = true;

        Assert.True(h.Runtime.Physics.Raycast(AlongZ, out var hit));
        Assert.Equal("Near", hit.Node.Name);
        Assert.True(h.Runtime.Physics.Raycast(AlongZ, out hit, layerMask: ~Layers.Mask("Water")));
        Assert.Equal("Far", hit.Node.Name);
        Assert.False(h.Runtime.Physics.Raycast(AlongZ, out _, layerMask: ~Layers.Mask("Water"), hitTriggers: false));
        // The closest surface is at 9.5, just beyond this limit.
        Assert.False(h.Runtime.Physics.Raycast(AlongZ, out _, maxDistance: 9f));

        // Switches one off by its component and the other by its node; either way must hide the
        // collider from casts.
        near.Enabled = false;
        far.Node.SetActive(false);
        Assert.False(h.Runtime.Physics.Raycast(AlongZ, out _));
    }
}
