using System.Runtime.InteropServices;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The free configuration space of a three-joint arm (twist, arm 1, arm 2) near a sphere and a floor, baked
/// slab by slab into a 64³ volume of clearances; afterwards a cursor in the volume poses the arm live and is
/// pushed out of obstructed space. Entries 2, 3 and 4 of <see cref="joints"/> are arm 2, arm 1 and the twist.
/// </summary>
public sealed class ConfigurationSpace : Behaviour, IDigestState
{
    public CCDIKJoint[] joints = [];
    public SphereCollider sphere = null!;
    public SceneNode floor = null!;
    public Material volumeMaterial = null!;
    [Range(0, 100_000)]
    public int evaluationsPerFrame = 1;
    public SceneNode configurationVolume = null!;
    public SceneNode configurationCursor = null!;
    public float inflation;

    public const int resolution = 64;
    const float twistHalfRange = 180f;
    const float arm1HalfRange = 100f;
    const float arm2HalfRange = 140f;
    const float twistStep = 2f * twistHalfRange / resolution;
    const float arm1Step = 2f * arm1HalfRange / resolution;
    const float arm2Step = 2f * arm2HalfRange / resolution;
    const float FarAway = 100f;
    const string InflationProperty = "_Inflation";

    Texture3D configurationSpace = null!;
    readonly Rgba8[] distances = new Rgba8[resolution * resolution * resolution];
    float curTwist, curArm1, curArm2;
    bool textureComplete;

    CapsuleCollider[] _links = [];
    Material?[] _linkMaterials = [];
    Material? _cursorMaterial;

    /// <summary>The volume's texture, which the volume material samples.</summary>
    public Texture3D? Volume => configurationSpace;

    /// <summary>The baked voxels (cell arm2 + 64·arm1 + 4096·twist).</summary>
    public ReadOnlySpan<Rgba8> Voxels => distances;

    public bool TextureComplete => textureComplete;

    protected override void Start()
    {
        base.Start();
        string? fault = CheckSetup();
        if (fault != null)
        {
            SetupFault.SwitchOff(this, fault);
            return;
        }
        PoseArm2(curArm2);
        PoseArm1(curArm1);
        PoseTwist(curTwist);
        configurationSpace = new Texture3D(resolution, resolution, resolution);
        if (volumeMaterial != null && volumeMaterial.MainTexture == null) volumeMaterial.MainTexture = configurationSpace;
    }

    void IDigestState.AddTo(StateDigest digest)
    {
        digest.Add(MemoryMarshal.AsBytes(distances.AsSpan()));
        digest.Add(curTwist);
        digest.Add(curArm1);
        digest.Add(curArm2);
        digest.Add(textureComplete);
        digest.Add(inflation);
    }

    string? CheckSetup()
    {
        if (joints.Length < 5) return "the arm needs at least five joints";
        if (sphere == null) return "sphere is not set";
        if (floor == null) return "floor is not set";
        if (configurationVolume == null) return "configurationVolume is not set";
        if (configurationCursor == null) return "configurationCursor is not set";
        _links = new CapsuleCollider[joints.Length];
        _linkMaterials = new Material?[joints.Length];
        for (int k = 0; k < joints.Length; k++)
        {
            if (joints[k] == null) return $"joints[{k}] is not set";
            SceneNode node = joints[k].Node;
            if (node.GetComponent<Collider>() is not CapsuleCollider capsule) return $"joints[{k}] has no capsule collider as its first collider";
            _links[k] = capsule;
            // The second child shows the link's clearance; a link without one is simply not coloured.
            _linkMaterials[k] = node.ChildCount > 1 ? node.GetChild(1).GetComponent<MeshRenderer>()?.Material : null;
        }
        _cursorMaterial = configurationCursor.GetComponent<MeshRenderer>()?.Material;
        return null;
    }

    protected override void Update()
    {
        base.Update();
        if (!textureComplete) Bake();
        else ExploreWithCursor();
        volumeMaterial?.SetFloat(InflationProperty, inflation);
    }

    /// <summary>One frame of baking: <see cref="evaluationsPerFrame"/> cells, then the whole volume uploaded.</summary>
    internal void Bake()
    {
        for (int i = 0; i < evaluationsPerFrame; i++)
        {
            float s = distanceToNearestObstructor();
            int pixel = (int)(curArm2 + resolution * curArm1 + resolution * resolution * curTwist);
            // The inflation added back cancels the one subtracted: the stored volume does not depend on it.
            distances[pixel] = encodeFloatRGBA(Mathx.Clamp01(s + inflation + 0.5f));
            incrementConfigurationSpace();
        }
        configurationSpace.SetPixels(distances);
        configurationSpace.Apply();
    }

    void ExploreWithCursor()
    {
        Vec3 gradient = sampleConfigurationSpaceGradient(configurationCursor.Position, 0.05f);
        // Sampled last, so the arm stays posed at the cursor's configuration for the frame.
        float s = sampleConfigurationSpace(configurationCursor.Position);
        if (s < 0f) configurationCursor.Position += gradient * 0.1f;
        _cursorMaterial?.Color = Color.Lerp(Color.red, Color.green, s * 300f);

        Vec3 local = configurationVolume.InverseTransformPoint(configurationCursor.Position);
        local = new Vec3(Mathx.Clamp(local.x, -0.5f, 0.5f), Mathx.Clamp(local.y, -0.5f, 0.5f), Mathx.Clamp(local.z, -0.5f, 0.5f));
        configurationCursor.Position = configurationVolume.TransformPoint(local);
    }

    /// <summary>Clearance of the arm as posed, minus <see cref="inflation"/>; colours every link by its own clearance.</summary>
    internal float distanceToNearestObstructor()
    {
        float best = FarAway;
        Vec3 c = sphere.Node.Position;
        float sphereRadius = sphere.Radius * sphere.Node.LossyScale.x;
        Vec3 floorPoint = floor.Position;
        // The floor's free side is the one opposite its forward direction.
        Vec3 floorNormal = -floor.Forward.Normalized;
        for (int k = joints.Length - 1; k >= 0; k--)
        {
            Vec3 p = Constraints.ClosestPointOnCapsule(c, _links[k]);
            float m = MathF.Min((p - c).Length - sphereRadius, FarAway);
            m = MathF.Min(m, distanceCapsuleToPlane(_links[k], floorPoint, floorNormal));
            if (_linkMaterials[k] is { } material) material.Color = Color.Lerp(Color.red, Color.green, m * 30f);
            best = MathF.Min(best, m);
        }
        return best - inflation;
    }

    /// <summary>Signed distance of the capsule's surface from the plane, on the normal's side positive.</summary>
    static float distanceCapsuleToPlane(CapsuleCollider collider, Vec3 planePoint, Vec3 normal)
    {
        Vec3 d = collider.Direction == 0 ? Vec3.right : Vec3.up;
        Vec3 h = d * Mathx.Clamp01(collider.Height * 0.5f - collider.Radius);
        Mat4 toWorld = collider.Node.LocalToWorld;
        Vec3 a = toWorld.MultiplyPoint(collider.Center - h);
        Vec3 b = toWorld.MultiplyPoint(collider.Center + h);
        return MathF.Min(Vec3.Dot(normal, a - planePoint), Vec3.Dot(normal, b - planePoint)) - collider.Radius;
    }

    /// <summary>v in 0..1 as four bytes of successive base-255 digits; 1 wraps to four zeros, as 0 does.</summary>
    internal static Rgba8 encodeFloatRGBA(float input) => new(
        Digit(input), Digit(input * 255f), Digit(input * 65025f), Digit(input * 16581375f));

    static byte Digit(float x) => (byte)((x - MathF.Floor(x)) * 255f);

    void incrementConfigurationSpace()
    {
        curArm2 += 1f;
        PoseArm2(curArm2);
        if (curArm2 >= resolution)
        {
            curArm2 = 0f;
            PoseArm2(0f);
            curArm1 += 1f;
            PoseArm1(curArm1);
        }
        if (curArm1 >= resolution)
        {
            curArm1 = 0f;
            PoseArm1(0f);
            curTwist += 1f;
            PoseTwist(curTwist);
        }
        if (curTwist >= resolution)
        {
            curTwist = curArm1 = curArm2 = 0f;
            textureComplete = true;
        }
    }

    /// <summary>Poses the arm at the configuration a world point stands for and returns its clearance.</summary>
    internal float sampleConfigurationSpace(Vec3 pos)
    {
        Vec3 u = configurationVolume.InverseTransformPoint(pos) + new Vec3(0.5f, 0.5f, 0.5f);
        PoseArm2(resolution * Mathx.Clamp01(u.x));
        PoseArm1(resolution * Mathx.Clamp01(u.y));
        PoseTwist(resolution * Mathx.Clamp01(u.z));
        return distanceToNearestObstructor();
    }

    internal Vec3 sampleConfigurationSpaceGradient(Vec3 pos, float epsilon)
    {
        float s0 = sampleConfigurationSpace(pos);
        return new Vec3(
            sampleConfigurationSpace(pos + new Vec3(epsilon, 0f, 0f)) - s0,
            sampleConfigurationSpace(pos + new Vec3(0f, epsilon, 0f)) - s0,
            sampleConfigurationSpace(pos + new Vec3(0f, 0f, epsilon)) - s0) / epsilon;
    }

    void PoseArm2(float count) => joints[2].Pose(count * arm2Step - arm2HalfRange);
    void PoseArm1(float count) => joints[3].Pose(count * arm1Step - arm1HalfRange);
    void PoseTwist(float count) => joints[4].Pose(count * twistStep - twistHalfRange);
}
