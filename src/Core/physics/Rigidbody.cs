namespace Plunge.Core;

/// <summary>
/// Moves its node (and the colliders on it and below it) in the physics step. A kinematic body is moved
/// only by code; a dynamic one falls under gravity, keeps its velocity and is pushed out of solid colliders.
/// </summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    Vec3 _movePosition;
    bool _hasMove;

    public bool IsKinematic { get; set; }
    public bool UseGravity { get; set; } = true;

    /// <summary>World units per second.</summary>
    public Vec3 Velocity { get; set; }

    /// <summary>Degrees per second about each world axis.</summary>
    public Vec3 AngularVelocity { get; set; }

    public RotationLock RotationLocks { get; set; }

    public float Mass
    {
        get => _mass;
        set
        {
            if (float.IsFinite(value) && value > 0f) _mass = value;
            else Log.Warning($"[physics] {this}: mass {value} refused (must be above 0)");
        }
    }

    public Vec3 Position { get => Node.Position; set => Node.Position = value; }
    public Quat Rotation { get => Node.Rotation; set => Node.Rotation = value; }

    /// <summary>
    /// Puts the body at <paramref name="position"/> in the coming physics step (this one, when called from it);
    /// a dynamic body then still moves by its velocity in that step.
    /// </summary>
    public void MovePosition(Vec3 position)
    {
        _movePosition = position;
        _hasMove = true;
    }

    /// <summary>A change of momentum along a world direction; kinematic bodies ignore it.</summary>
    public void AddImpulse(Vec3 impulse)
    {
        if (!IsKinematic) Velocity += impulse / _mass;
    }

    /// <summary>A change of momentum along a direction of the body's own axes; kinematic bodies ignore it.</summary>
    public void AddRelativeImpulse(Vec3 localImpulse) => AddImpulse(Rotation * localImpulse);

    internal void Integrate(float dt, Vec3 gravity)
    {
        if (IsKinematic)
        {
            if (_hasMove) Position = _movePosition;
            _hasMove = false;
            return;
        }
        // A dynamic body is put where it was asked to be and keeps its own motion from there.
        if (_hasMove) Position = _movePosition;
        _hasMove = false;
        if (UseGravity) Velocity += gravity * dt;
        Position += Velocity * dt;

        Vec3 w = AngularVelocity;
        if ((RotationLocks & RotationLock.X) != 0) w.x = 0f;
        if ((RotationLocks & RotationLock.Y) != 0) w.y = 0f;
        if ((RotationLocks & RotationLock.Z) != 0) w.z = 0f;
        AngularVelocity = w;
        float speed = w.Length;
        if (speed > 1e-4f) Rotation = Quat.AngleAxis(speed * dt, w / speed) * Rotation;
    }

    protected internal override void OnRegister(Runtime runtime) => runtime.Physics.AddBody(this);

    protected internal override void OnUnregister(Runtime runtime) => runtime.Physics.RemoveBody(this);
}
