using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>
/// What the digest sees beyond node transforms: particles, the field job's points, the configuration-space
/// volume and rig and joint state, each rounded like every other float; and how it prints.
/// </summary>
public sealed class DigestCoverageTests
{
    static ulong DigestOf(Headless h) => new StateDigest().Of(h.Runtime);

    static T? Find<T>(Runtime r) where T : class
    {
        foreach (var root in r.Roots)
            if (root.GetComponentInChildren<T>(includeInactive: true) is { } found) return found;
        return null;
    }

    // Scenes whose state lives in arrays and components rather than in node transforms.
    [Theory]
    [InlineData("particles", 100, 200)]
    [InlineData("vector-field", 100, 200)]
    [InlineData("particles-large", 100, 200)]
    [InlineData("config-space", 30, 90)]   // the volume is still being baked
    public void A_scene_whose_arrays_move_digests_differently_later(string scene, int early, int later)
    {
        using var h = new Headless(scene, seed: 1);
        h.Step(early);
        ulong first = DigestOf(h);
        h.Step(later - early);
        Assert.NotEqual(first, DigestOf(h));
    }

    public static TheoryData<string, Action<Runtime>, Action<Runtime>> Changes => new()
    {
        // Each row: a scene of one component and a change of its state that no node transform shows.
        { "a particle moved by 1e-3", Particles, r => Find<Particles>(r)!.particles![3].y += 1e-3f },
        { "a particle's previous position", Particles, r => Find<Particles>(r)!.prevParticles![0].x -= 1e-3f },
        { "a rig's weight", r => r.CreateNode("rig").AddComponent<Rig>().Weight = 0.5f, r => Find<Rig>(r)!.Weight = 0.6f },
        { "a reach's weight", r => r.CreateNode("reach").AddComponent<TwoBoneReach>(), r => Find<TwoBoneReach>(r)!.Weight = 0.4f },
        { "a hinge's limit", Hinge, r => Find<CCDIKJoint>(r)!.maxAngle = 45f },
        { "a finger's limit", Bone<FingerJoint>, r => Find<FingerJoint>(r)!.maximumAngle = 10f },
        { "a hand joint's cone", Bone<HandJoint>, r => Find<HandJoint>(r)!.minDotProduct = 12f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void State_that_no_transform_shows_changes_the_digest(string what, Action<Runtime> build, Action<Runtime> change)
    {
        using var h = new Headless(build);
        h.Step(2);
        ulong before = DigestOf(h);
        change(h.Runtime);
        Assert.True(before != DigestOf(h), $"{what} does not change the digest");
    }

    // The hundred thousand particles keep each axis, now and before, in an array of its own.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_axis_of_the_wide_particles_now_and_before_is_in_the_digest(int axis)
    {
        using var h = new Headless("particles-large", seed: 1);
        h.Step(2);
        var data = Find<WideParticles>(h.Runtime)!.Data;
        var array = new[] { data.x, data.y, data.z, data.previousX, data.previousY, data.previousZ }[axis];
        array[50_000] = 0.1234f;
        ulong before = DigestOf(h);
        array[50_000] = 0.1234f + 2e-5f;
        Assert.Equal(before, DigestOf(h));
        array[50_000] = 0.1234f + 1e-4f;
        Assert.NotEqual(before, DigestOf(h));
    }

    [Fact]
    public void Arrays_are_rounded_to_ten_thousandths_as_every_float_is()
    {
        using var h = new Headless(Particles);
        h.Step(2);
        var particles = Find<Particles>(h.Runtime)!;
        particles.particles![3] = new Vec3(0.1234f, -0.5f, 2f);
        ulong on = DigestOf(h);
        particles.particles[3] = new Vec3(0.1234f, -0.5f + 2e-5f, 2f);
        Assert.Equal(on, DigestOf(h));
        particles.particles[3] = new Vec3(0.1234f, -0.5f + 1e-4f, 2f);
        Assert.NotEqual(on, DigestOf(h));
    }

    [Fact]
    public void A_changed_voxel_of_the_configuration_volume_changes_the_digest()
    {
        using var h = new Headless("config-space", seed: 1);
        h.Step(200);   // baked
        var space = Find<ConfigurationSpace>(h.Runtime)!;
        Assert.True(space.TextureComplete);
        ulong before = DigestOf(h);
        h.Step();
        Assert.Equal(before, DigestOf(h));
        // One bit of one cell flipped, as a bake that went otherwise would leave it.
        ref Rgba8 cell = ref System.Runtime.CompilerServices.Unsafe.AsRef(in space.Voxels[1234]);
        cell.b ^= 1;
        Assert.NotEqual(before, DigestOf(h));
    }

    [Theory]
    [InlineData(0x1UL, "0000000000000001")]
    [InlineData(0xabUL, "00000000000000ab")]
    [InlineData(0x0123456789abcdefUL, "0123456789abcdef")]
    [InlineData(ulong.MaxValue, "ffffffffffffffff")]
    public void A_digest_prints_as_sixteen_lower_case_hex_digits(ulong digest, string printed) =>
        Assert.Equal(printed, StateDigest.Hex(digest));

    // With w = 0 the sign is fixed by the first non-zero part: q and −q are one rotation.
    [Theory]
    [InlineData(0.6f, 0f, -0.8f)]
    [InlineData(-0.6f, 0f, 0.8f)]
    [InlineData(0f, -0.6f, 0.8f)]
    [InlineData(0f, 0.6f, -0.8f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    public void A_half_turn_and_its_negation_hash_alike(float x, float y, float z)
    {
        var a = new StateDigest();
        a.Add(new Quat(x, y, z, 0f));
        var b = new StateDigest();
        b.Add(new Quat(-x, -y, -z, -0f));
        var other = new StateDigest();
        other.Add(new Quat(y, z, x, 0f));
        Assert.Equal(a.Value, b.Value);
        Assert.NotEqual(a.Value, other.Value);
    }

    static void Particles(Runtime r)
    {
        var p = r.CreateNode("particles").AddComponent<Particles>();
        p.numParticles = 10;
        p.startingRadius = 100f;   // none leaves the cube in the frames these run
    }

    static void Hinge(Runtime r)
    {
        var parent = r.CreateNode("arm");
        r.CreateNode("hinge", parent).AddComponent<CCDIKJoint>();
    }

    static void Bone<T>(Runtime r) where T : ConstrainedJoint, new()
    {
        var parent = r.CreateNode("palm");
        var bone = r.CreateNode("bone", parent);
        r.CreateNode("next", bone);
        bone.AddComponent<T>();
    }
}
