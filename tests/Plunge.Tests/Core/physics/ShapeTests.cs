/*
 * Checks overlap and push-out for pairs of spheres, capsules and boxes, then how a collider
 * derives its world shape from its nodes and how it refuses bad dimensions. Pairs are described as
 * text and built by ShapeFixture, mostly as one row just inside and one just outside the touching
 * distance. Overlap and ShapeContact.Find are asked directly, so no physics step runs. For
 * overlapping pairs the reported contact is applied to the first shape, which ties its normal and
 * depth to the overlap answer.
 */
using Plunge.Core;

namespace Plunge.Tests;

public class ShapeTests
{
    /// <summary>
    /// Some distances behind the rows. A box turned by 45 degrees reaches 0.7071, so with a sphere
    /// of 0.5 it touches up to 1.2071: 1.1 overlaps, 1.3 does not. Near a corner, a sphere at (0.8,
    /// 0.8) is 0.424 from (0.5, 0.5) and overlaps; at (0.9, 0.9) it is 0.566 away. Two boxes turned
    /// edge to edge touch up to 2 · 0.7071 = 1.414, between 1.3 and 1.5.
    /// </summary>
    [Theory]
    // sphere – sphere: radii add; the largest scale axis sets the radius
    [InlineData("sphere 0,0,0", "sphere 0.9,0,0", true)]
    [InlineData("sphere 0,0,0", "sphere 1.1,0,0", false)]
    [InlineData("sphere 0,0,0", "sphere 1.9,0,0 s=1,3,1", true)]
    [InlineData("sphere 0,0,0", "sphere 2.1,0,0 s=1,3,1", false)]
    // sphere – capsule: the segment of a height-2 capsule reaches 0.5 from its centre
    [InlineData("sphere 0,1.4,0", "capsule 0,0,0", true)]
    [InlineData("sphere 0,1.6,0", "capsule 0,0,0", false)]
    [InlineData("sphere 1.4,0,0", "capsule 0,0,0 r=0,0,90", true)]
    [InlineData("sphere 0,1.1,0", "capsule 0,0,0 r=0,0,90", false)]
    [InlineData("sphere 1.4,0,0", "capsule 0,0,0 d=0", true)]
    [InlineData("sphere 0,2.4,0", "capsule 0,0,0 s=1,2,1", true)]
    [InlineData("sphere 0,1.6,0", "capsule 0,0,0 s=2,1,1", false)] // radius 1 swallows the whole segment
    [InlineData("sphere 1.4,0,0", "capsule 0,0,0 s=2,1,1", true)]
    // sphere – box
    [InlineData("sphere 0.9,0,0", "box 0,0,0", true)]
    [InlineData("sphere 1.1,0,0", "box 0,0,0", false)]
    [InlineData("sphere 1.1,0,0", "box 0,0,0 r=0,45,0", true)]
    [InlineData("sphere 1.3,0,0", "box 0,0,0 r=0,45,0", false)]
    [InlineData("sphere 1.9,0,0", "box 0,0,0 s=3,1,1", true)]
    [InlineData("sphere 2.1,0,0", "box 0,0,0 s=3,1,1", false)]
    [InlineData("sphere 0.8,0.8,0", "box 0,0,0", true)] // near a corner
    [InlineData("sphere 0.9,0.9,0", "box 0,0,0", false)]
    [InlineData("sphere 0.1,0.2,0", "box 0,0,0", true)] // inside
    // capsule – capsule
    [InlineData("capsule 0,0,0", "capsule 0.9,0,0", true)]
    [InlineData("capsule 0,0,0", "capsule 1.1,0,0", false)]
    [InlineData("capsule 0,0,0", "capsule 0,1.4,0 r=0,0,90", true)]
    [InlineData("capsule 0,0,0", "capsule 0,1.9,0 r=0,0,90", false)]
    [InlineData("capsule 0,0,0", "capsule 0.9,0,0 r=90,0,0", true)]
    [InlineData("capsule 0,0,0 d=2", "capsule 0,0,1.9 d=2", true)]
    [InlineData("capsule 0,0,0 d=2", "capsule 0,0,3.1 d=2", false)]
    // capsule – box
    [InlineData("capsule 0,0,0", "box 0,1.4,0", true)]
    [InlineData("capsule 0,0,0", "box 0,1.6,0", false)]
    [InlineData("capsule 0,0,0", "box 0,1.6,0 r=0,0,45", true)]
    [InlineData("capsule 0,0,0", "box 0,1.8,0 r=0,0,45", false)]
    [InlineData("capsule 0,0,0 r=0,0,90", "box 1.4,0,0", true)]
    [InlineData("capsule 0,0,0 r=0,0,90", "box 1.9,0,0", false)]
    [InlineData("capsule 0,0,0 s=1,2,1", "box 0,2.4,0", true)]
    [InlineData("capsule 0,0,0 s=1,2,1", "box 0,2.6,0", false)]
    [InlineData("capsule 0,0,0 s=4,4,4", "box 0,0,0", true)] // box inside the capsule
    // box – box, including an edge-to-edge separation that no face axis finds
    [InlineData("box 0,0,0", "box 0.9,0,0", true)]
    [InlineData("box 0,0,0", "box 1.1,0,0", false)]
    [InlineData("box 0,0,0", "box 1.1,0,0 r=0,45,0", true)]
    [InlineData("box 0,0,0", "box 1.3,0,0 r=0,45,0", false)]
    [InlineData("box 0,0,0 r=0,0,45", "box 0,1.3,0 r=45,0,0", true)]
    [InlineData("box 0,0,0 r=0,0,45", "box 0,1.5,0 r=45,0,0", false)]
    [InlineData("box 0,0,0", "box 1.9,0,0 r=0,0,90 s=1,3,1", true)]
    [InlineData("box 0,0,0", "box 2.1,0,0 r=0,0,90 s=1,3,1", false)]
    public void Every_pair_of_shapes_overlaps_as_its_geometry_says_and_the_way_out_separates_it(string a, string b, bool expected)
    {
        using var h = new Headless(_ => { });
        var ca = ShapeFixture.Make(h.Runtime, a, "A");
        var cb = ShapeFixture.Make(h.Runtime, b, "B");
        Assert.Equal(expected, PhysicsWorld.Overlap(ca, cb));
        // Asked both ways round, since the answer must not depend on which shape comes first.
        Assert.Equal(expected, PhysicsWorld.Overlap(cb, ca));
        // Separated pairs have no contact to examine.
        if (!expected) return;

        // The contact's normal and depth are what pushes bodies out of solids: moving A by them must part the two.
        Assert.True(ShapeContact.Find(ca.ComputeWorldShape(), cb.ComputeWorldShape(), out Vec3 n, out float depth));
        // The normal must have unit length even when the two centres coincide, as in the row with
        // the box inside the scaled capsule, where the centres give no direction.
        Assert.Equal(1f, n.Length, 3);
        Assert.True(depth > 0f);
        // The normal points the way A has to move, from B towards A. The extra thousandth keeps
        // rounding from leaving the shapes just touching, which could still count as overlap.
        ca.Node.Position += n * (depth + 1e-3f);
        Assert.False(PhysicsWorld.Overlap(ca, cb));
    }

    [Fact]
    public void A_collider_follows_its_parents_rotation_and_scale_and_its_own_centre()
    {
        using var h = new Headless(_ => { });
        var parent = h.Runtime.CreateNode("Parent");
        parent.Position = new Vec3(10f, 0f, 0f);
        // The centre offset passes through the parent's scale, rotation and position in turn: (1,
        // 0, 0) becomes (2, 0, 0), then (0, 0, -2), then (10, 0, -2).
        parent.Rotation = Quat.Euler(0f, 90f, 0f); // local +x points to world −z
        parent.LocalScale = new Vec3(2f, 2f, 2f);
        var child = h.Runtime.CreateNode("Child", parent);
        var sphere = child.AddComponent<SphereCollider>();
        sphere.Center = new Vec3(1f, 0f, 0f);

        // The sphere's default radius of 0.5 is doubled by the parent's scale, so the bounds below
        // are 2 wide on each axis.
        Assert.Equal(1f, sphere.WorldRadius, 5);
        var (min, max) = sphere.Bounds;
        VecAssert.Near(new Vec3(10f, 0f, -2f), (min + max) * 0.5f);
        VecAssert.Near(new Vec3(2f, 2f, 2f), max - min);
    }

    [Fact]
    public void Bad_shape_values_are_refused_with_a_log_line()
    {
        using var h = new Headless(_ => { });
        var capsule = (CapsuleCollider)ShapeFixture.Make(h.Runtime, "capsule 0,0,0");
        capsule.Direction = 3;
        capsule.Radius = -1f;
        // NaN fails every ordered comparison, so a check written only as "less than zero" would
        // let it through.
        capsule.Height = float.NaN;
        var box = (BoxCollider)ShapeFixture.Make(h.Runtime, "box 0,0,0");
        // One bad component refuses the whole vector; x and z are not taken over on their own.
        box.Size = new Vec3(1f, -2f, 1f);
        Assert.Equal((1, 0.5f, 2f), (capsule.Direction, capsule.Radius, capsule.Height));
        Assert.Equal(Vec3.one, box.Size);
        // Three refusals from the capsule and one from the box, each logged once.
        Assert.Equal(4, Log.Count("refused"));
    }
}
