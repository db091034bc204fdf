namespace Plunge.Core;

/// <summary>
/// A perspective camera looking along its node's forward axis, with its node's up as screen up. Screen
/// points are pixels of the runtime's screen, origin bottom-left, y up; their z is the depth in world
/// units along the camera's forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    const int FallbackWidth = 540, FallbackHeight = 960;

    float _fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees, above 0 and below 180.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (float.IsFinite(value) && value > 0f && value < 180f) _fieldOfView = value;
            else Log.Warning($"[camera] {this}: field of view {value} refused (between 0 and 180 degrees)");
        }
    }

    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);

    public float ScreenWidth => Node.Runtime?.ScreenWidth ?? FallbackWidth;
    public float ScreenHeight => Node.Runtime?.ScreenHeight ?? FallbackHeight;
    public float Aspect => ScreenWidth / MathF.Max(1f, ScreenHeight);

    /// <summary>Where the image is taken from: the node's position plus a haptic nudge or a screen shake, if one is playing.</summary>
    public Vec3 ViewPosition => Node.Runtime is { } r ? Node.Position + Node.Rotation * (r.Haptics.CameraNudge + r.Shake.Offset) : Node.Position;

    float TanHalf => MathF.Tan(_fieldOfView * 0.5f * Mathx.Deg2Rad);

    /// <summary>A world point's screen point; behind the camera its z is negative and x, y are mirrored.</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        Vec3 local = Quat.Inverse(Node.Rotation) * (world - Node.Position);
        float z = MathF.Abs(local.z) < 1e-6f ? (local.z < 0f ? -1e-6f : 1e-6f) : local.z;
        float t = TanHalf;
        float ndcX = local.x / (z * t * Aspect), ndcY = local.y / (z * t);
        return new Vec3((ndcX + 1f) * 0.5f * ScreenWidth, (ndcY + 1f) * 0.5f * ScreenHeight, local.z);
    }

    /// <summary>The world point under a screen point at depth <paramref name="screen"/>.z.</summary>
    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        Vec3 d = ViewDirection(screen.x, screen.y);
        return Node.Position + Node.Rotation * (d * screen.z);
    }

    public Vec3 ScreenToWorldPoint(float x, float y, float depth) => ScreenToWorldPoint(new Vec3(x, y, depth));

    /// <summary>The ray from the near plane through a screen point, direction of unit length.</summary>
    public Ray ScreenPointToRay(Vec2 screen)
    {
        Vec3 d = ViewDirection(screen.x, screen.y);
        Quat rot = Node.Rotation;
        return new Ray(Node.Position + rot * (d * NearClip), (rot * d).Normalized);
    }

    /// <summary>As the two-value form; the depth is ignored.</summary>
    public Ray ScreenPointToRay(Vec3 screen) => ScreenPointToRay(new Vec2(screen.x, screen.y));

    /// <summary>Camera-space direction through a screen point, scaled to depth 1.</summary>
    Vec3 ViewDirection(float x, float y)
    {
        float t = TanHalf;
        float ndcX = 2f * x / ScreenWidth - 1f, ndcY = 2f * y / ScreenHeight - 1f;
        return new Vec3(ndcX * t * Aspect, ndcY * t, 1f);
    }

    protected internal override void OnRegister(Runtime runtime) => runtime.AddCamera(this);

    protected internal override void OnUnregister(Runtime runtime) => runtime.RemoveCamera(this);

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    internal static Camera? PickMain(List<Camera> cameras)
    {
        Camera? first = null;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.Node.Tag == MainCameraTag) return c;
            first ??= c;
        }
        return first;
    }
}
