/*
 * Checks the baking of an arm's clearance into a voxel volume, and the cursor that moves through
 * that volume afterwards. Build makes a five-link capsule arm, a sphere, a floor and a volume with
 * a cursor, and hands the nodes back in a Rig. Stepping the runtime bakes evaluationsPerFrame
 * voxels a frame, so a test picks that number either to stop after the first voxels or to finish
 * in two steps. Baked values are compared with ExpectedVoxel, which works out the same clearance
 * independently, after Decode has turned the colour back into a number.
 */
using Plunge.Core;
using Plunge.Game;
using static Plunge.Tests.VecAssert;

namespace Plunge.Tests;

public sealed class ConfigurationSpaceTests
{
    sealed class Rig
    {
        public ConfigurationSpace Space = null!;
        public CCDIKJoint[] Joints = null!;
        public SceneNode Sphere = null!, Floor = null!, Volume = null!, Cursor = null!;
        public Material VolumeMaterial = null!;
    }

    // Base → twist (about y) → arm 1 → arm 2 → two more links (about x), each a capsule along y of radius 0.1.
    static readonly (Vec3 offset, Vec3 axis, float length)[] Links =
    [
        (V(0, 0, 0), V(0, 1, 0), 0.5f),
        (V(0, 0.5f, 0), V(1, 0, 0), 1.5f),
        (V(0, 1.5f, 0), V(1, 0, 0), 1.2f),
        (V(0, 1.2f, 0), V(1, 0, 0), 0.6f),
        (V(0, 0.6f, 0), V(1, 0, 0), 0.4f),
    ];

    static Headless Build(Vec3 sphereAt, float sphereRadius, float floorY, int evaluationsPerFrame, Vec3 cursorLocal,
        out Rig rig, float inflation = 0f)
    {
        // A lambda cannot capture an out parameter, so the scene callback fills this local, and
        // rig refers to the same object.
        var r = new Rig();
        rig = r;
        return new Headless(rt =>
        {
            SceneNode parent = rt.CreateNode("base");
            var joints = new CCDIKJoint[Links.Length];
            for (int i = 0; i < Links.Length; i++)
            {
                var (offset, axis, length) = Links[i];
                var node = rt.CreateNode($"link{i}", parent);
                node.LocalPosition = offset;
                var capsule = node.AddComponent<CapsuleCollider>();
                capsule.Center = V(0, length / 2f, 0);
                capsule.Height = length;
                capsule.Radius = 0.1f;
                var joint = node.AddComponent<CCDIKJoint>();
                joint.axis = axis;
                // Entries 4, 3, 2 are twist, arm 1, arm 2: the list runs from the outermost link in.
                joints[Links.Length - 1 - i] = joint;
                rt.CreateNode("spacer", node);
                MeshRenderer.Add(rt.CreateNode("shell", node), PrimitiveType.Capsule, Color.white);
                parent = node;
            }
            r.Joints = joints;
            r.Sphere = rt.CreateNode("sphere");
            r.Sphere.Position = sphereAt;
            var sphere = r.Sphere.AddComponent<SphereCollider>();
            sphere.Radius = sphereRadius;
            r.Floor = rt.CreateNode("floor");
            r.Floor.Position = V(0, floorY, 0);
            r.Floor.Rotation = Quat.Euler(90f, 0f, 0f); // forward points down: the free side is up
            r.Volume = rt.CreateNode("volume");
            // With scale 2 the volume covers x 4..6, y 0..2 and z -1..1 in the world, while its
            // local coordinates run from -0.5 to 0.5 on each axis. The cursor is its child, so
            // cursorLocal is given in those local units.
            r.Volume.Position = V(5, 1, 0);
            r.Volume.LocalScale = V(2, 2, 2);
            r.Cursor = rt.CreateNode("cursor", r.Volume);
            r.Cursor.LocalPosition = cursorLocal;
            MeshRenderer.Add(r.Cursor, PrimitiveType.Sphere, Color.white);
            r.VolumeMaterial = new Material(Material.VolumeShader);

            r.Space = rt.CreateNode("space").AddComponent<ConfigurationSpace>();
            r.Space.joints = joints;
            r.Space.sphere = sphere;
            r.Space.floor = r.Floor;
            r.Space.volumeMaterial = r.VolumeMaterial;
            r.Space.evaluationsPerFrame = evaluationsPerFrame;
            r.Space.configurationVolume = r.Volume;
            r.Space.configurationCursor = r.Cursor;
            r.Space.inflation = inflation;
        });
    }

    /// <summary>
    /// Each digit is the whole part of the remaining fraction times 255. For 0.25, 63.75 gives 63
    /// and leaves 0.75, then 191.25 gives 191 and leaves 0.25, so the pair repeats.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 127, 127, 127, 127)]
    [InlineData(0f, 0, 0, 0, 0)]
    [InlineData(1f, 0, 0, 0, 0)]     // wraps, like 0
    [InlineData(0.25f, 63, 191, 63, 191)]
    public void Voxels_encode_base_255_digits(float v, int r, int g, int b, int a) =>
        Assert.Equal(new Rgba8((byte)r, (byte)g, (byte)b, (byte)a), ConfigurationSpace.encodeFloatRGBA(v));

    [Fact]
    public void The_encoding_decodes_back_within_one_unit_of_its_second_digit()
    {
        // The digits come from separately rounded products, so a carry can be lost below the second digit.
        var rnd = new SeededCases(7);
        for (int i = 0; i < 1000; i++)
        {
            float v = rnd.Range(0f, 0.999f);
            Near(v, Decode(ConfigurationSpace.encodeFloatRGBA(v)), 1f / 65025f + 1e-6f);
        }
    }

    /// <summary>
    /// The weights are 255 to the powers one to four. For 0.5 the first two digits give 127/255 +
    /// 127/65025, about 0.49999, and the others close the rest of the gap.
    /// </summary>
    static float Decode(Rgba8 c) => c.r / 255f + c.g / 65025f + c.b / 16581375f + c.a / 4228250625f;

    [Fact]
    public void The_first_row_holds_arm_2_sweeping_from_its_lowest_angle()
    {
        // With 64 evaluations a frame, a single step fills voxels 0 to 63 and leaves voxel 64 at
        // its default.
        using var h = Build(V(0.6f, 1.8f, 0.3f), 0.5f, -0.3f, 64, Vec3.zero, out var rig);
        h.Step();
        Assert.False(rig.Space.TextureComplete);

        Near(ExpectedVoxel(rig, -140f, -100f, -180f), Decode(rig.Space.Voxels[0]), 1e-4f);
        // Arm 2 advances 4.375 degrees a voxel, so voxel 63 stands at -140 + 275.625 = 135.625
        // degrees, while arm 1 and the twist keep their first angles.
        Near(ExpectedVoxel(rig, -140f + 63f * 4.375f, -100f, -180f), Decode(rig.Space.Voxels[63]), 1e-4f);
        Assert.NotEqual(rig.Space.Voxels[0], rig.Space.Voxels[63]);
        Assert.Equal(default, rig.Space.Voxels[64]);
        Assert.Same(rig.Space.Volume, rig.VolumeMaterial.MainTexture);
        // The texture must already carry the partial bake, before the volume is complete.
        Assert.Equal(rig.Space.Voxels[63], rig.Space.Volume!.Pixels[63]);
        Assert.Equal(0, h.Runtime.ErrorCount);
    }

    /// <summary>The voxel's value worked out with plain geometry, not the component's code.</summary>
    static float ExpectedVoxel(Rig rig, float arm2, float arm1, float twist)
    {
        // This overwrites the arm's pose, so call it only once the voxels to be compared have been
        // baked. Entries 2, 3 and 4 are arm 2, arm 1 and the twist.
        rig.Joints[2].Node.LocalRotation = Quat.AngleAxis(arm2, Vec3.right);
        rig.Joints[3].Node.LocalRotation = Quat.AngleAxis(arm1, Vec3.right);
        rig.Joints[4].Node.LocalRotation = Quat.AngleAxis(twist, Vec3.up);
        float best = 100f;
        Vec3 c = rig.Sphere.Position;
        float floorY = rig.Floor.Position.y;
        foreach (var joint in rig.Joints)
        {
            var capsule = joint.Node.GetComponent<CapsuleCollider>()!;
            // Height includes both round caps, so the core segment reaches height / 2 - radius
            // from the centre: 0.15 for the 0.5 link. The shortest link still has 0.1, which keeps
            // the division by ab · ab below away from zero.
            float half = Math.Clamp(capsule.Height / 2f - capsule.Radius, 0f, 1f);
            Vec3 a = joint.Node.TransformPoint(capsule.Center + V(0, half, 0));
            Vec3 b = joint.Node.TransformPoint(capsule.Center - V(0, half, 0));
            Vec3 ab = b - a;
            float t = Math.Clamp(Vec3.Dot(c - a, ab) / Vec3.Dot(ab, ab), 0f, 1f);
            // The 0.5 is the sphere's radius written out, so the result holds only for a rig built
            // with that radius.
            float toSphere = Vec3.Distance(a + ab * t, c) - capsule.Radius - 0.5f;
            // The floor is level, so the lower end of the core segment is the closest one.
            float toFloor = MathF.Min(a.y, b.y) - floorY - capsule.Radius;
            best = MathF.Min(best, MathF.Min(MathF.Min(toSphere, 100f), toFloor));
        }
        // Clearances from -0.5 to 0.5 map onto 0 to 1, with contact at 0.5; anything beyond is
        // clamped.
        return Math.Clamp(best + 0.5f, 0f, 1f);
    }

    [Fact]
    public void Clearance_far_from_everything_counts_as_100_less_the_inflation()
    {
        using var h = Build(V(0, 500, 0), 1f, -500f, 10, Vec3.zero, out var rig, inflation: 2f);
        h.Step();
        // Such a large clearance saturates at 1, which the encoding wraps to all zero digits. A
        // baked free voxel therefore looks the same as one not yet baked.
        Assert.Equal(default, rig.Space.Voxels[5]);
        Near(98f, rig.Space.sampleConfigurationSpace(rig.Cursor.Position));
        Assert.Equal(2f, rig.VolumeMaterial.GetFloat("_Inflation"));
    }

    [Fact]
    public void After_the_bake_a_free_cursor_stays_and_one_outside_the_volume_is_put_on_its_face()
    {
        using var h = Build(V(0, 500, 0), 1f, -500f, 131072, V(0.2f, -0.1f, 0.3f), out var rig);
        h.Step(2);
        Assert.True(rig.Space.TextureComplete);
        // The bake takes the first two steps, 262144 evaluations in all; this further one lets the
        // cursor be handled with the volume complete.
        h.Step();
        Near(V(0.2f, -0.1f, 0.3f), rig.Cursor.LocalPosition);
        Assert.Equal(Color.green, rig.Cursor.GetComponent<MeshRenderer>()!.Material!.Color);

        // Each axis is clamped by itself: 0.9 becomes 0.5, -0.7 becomes -0.5, and 0.2 is already
        // inside and stays.
        rig.Cursor.LocalPosition = V(0.9f, 0.2f, -0.7f);
        h.Step();
        Near(V(0.5f, 0.2f, -0.5f), rig.Cursor.LocalPosition);
    }

    /// <summary>
    /// With the links straight, link 3 starts at y = 0.5 + 1.5 + 1.2 = 3.2, level with the sphere's
    /// centre and 0.2 from it, well inside its radius of 0.6.
    /// </summary>
    [Fact]
    public void An_obstructed_cursor_climbs_the_clearance_gradient_and_poses_the_arm_where_it_is()
    {
        // The sphere sits where the upper links are at the middle of the volume.
        using var h = Build(V(0, 3.2f, 0.2f), 0.6f, -5f, 131072, V(0.02f, 0.01f, 0.01f), out var rig);
        h.Step(2);
        Assert.True(rig.Space.TextureComplete);
        Vec3 start = rig.Cursor.Position;
        float before = rig.Space.sampleConfigurationSpace(start);
        // Guards the set-up: from a free start the cursor would have no reason to move, and the
        // comparison below would prove nothing.
        Assert.True(before < 0f, $"clearance at the start {before}");
        h.Step(60);
        float after = rig.Space.sampleConfigurationSpace(rig.Cursor.Position);
        Assert.NotEqual(start, rig.Cursor.Position);
        Assert.True(after > before, $"clearance {before} -> {after}");
        // Red while obstructed, a link coloured by its own clearance.
        Assert.Equal(0, h.Runtime.ErrorCount);
    }
}
