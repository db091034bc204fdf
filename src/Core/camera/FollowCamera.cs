namespace Plunge.Core;

/// <summary>
/// Keeps its node at <see cref="Offset"/> from a target group's centre, looking at it, and backs off along
/// the offset until the whole group fits in <see cref="FramingSize"/> of the view. Its lens field of view
/// and its pose are handed to <see cref="Output"/> (the camera on its own node when unset) after every frame.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    float _framingSize = 0.8f;
    public TargetGroup? Follow { get; set; }

    float _fieldOfView = 40f;

    /// <summary>The lens's vertical field of view in degrees, above 0 and below 180.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set
        {
            if (float.IsFinite(value) && value > 0f && value < 180f) _fieldOfView = value;
            else Log.Warning($"[camera] {this}: field of view {value} refused (between 0 and 180 degrees)");
        }
    }

    /// <summary>From the group's centre to the camera, in world units.</summary>
    public Vec3 Offset { get; set; } = new(0f, 0f, -10f);

    /// <summary>The share of the smaller screen side that the group may fill, above 0 up to 1.</summary>
    public float FramingSize
    {
        get => _framingSize;
        set
        {
            if (float.IsFinite(value) && value > 0f && value <= 1f) _framingSize = value;
            else Log.Warning($"[camera] {this}: framing size {value} refused (above 0 up to 1)");
        }
    }

    /// <summary>Seconds to close most of the gap to where the camera should be; 0 goes there at once.</summary>
    public float Damping { get; set; }

    public Camera? Output { get; set; }

    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        var camera = Output ?? Node.GetComponent<Camera>();
        if (Follow is { IsEmpty: false } group) Place(group, camera);
        if (camera == null) return;
        camera.FieldOfView = FieldOfView;
        if (camera.Node != Node)
        {
            camera.Node.Position = Node.Position;
            camera.Node.Rotation = Node.Rotation;
        }
    }

    void Place(TargetGroup group, Camera? camera)
    {
        Vec3 center = group.Center;
        Vec3 dir = Offset.Normalized;
        if (dir == Vec3.zero) dir = Vec3.back;
        float aspect = camera?.Aspect ?? 1f;
        float tanHalf = MathF.Tan(_fieldOfView * 0.5f * Mathx.Deg2Rad) * MathF.Min(1f, aspect);
        float distance = MathF.Max(Offset.Length, group.Radius / (tanHalf * _framingSize));
        Vec3 goal = center + dir * distance;
        float t = Damping <= 0f ? 1f : 1f - MathF.Exp(-Time.DeltaTime / Damping);
        Node.Position = Vec3.Lerp(Node.Position, goal, t);
        Vec3 look = center - Node.Position;
        if (look.LengthSquared > 1e-10f) Node.Rotation = Quat.LookRotation(look, Vec3.up);
    }
}
