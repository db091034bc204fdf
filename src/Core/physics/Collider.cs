namespace Plunge.Core;

/// <summary>
/// Base of the collider shapes. A trigger collider reports contacts instead of pushing bodies; a collider
/// belongs to the rigid body on its node or its nearest ancestor that has one.
/// </summary>
public abstract class Collider : Component
{
    static int _nextId;

    internal int _id = Interlocked.Increment(ref _nextId);
    internal WorldShape _shape;
    internal Rigidbody? _body;

    public bool IsTrigger { get; set; }

    /// <summary>The body that moves this collider, or null for a static one.</summary>
    public Rigidbody? AttachedRigidbody => Node.GetComponentInParent<Rigidbody>();

    /// <summary>World-aligned bounds of the shape as it stands now.</summary>
    public (Vec3 Min, Vec3 Max) Bounds
    {
        get
        {
            var s = ComputeWorldShape();
            return (s.Min, s.Max);
        }
    }

    internal abstract WorldShape ComputeWorldShape();

    /// <summary>
    /// Where a ray first enters the shape as it stands now, whatever its layer or trigger flag (a ray that starts
    /// inside does not hit). <paramref name="direction"/> is a unit vector.
    /// </summary>
    public bool Raycast(Vec3 origin, Vec3 direction, out float distance) =>
        ShapeRaycast.Cast(ComputeWorldShape(), origin, direction, out distance, out _);

    /// <summary>Takes a refusal of a bad shape value to the log, leaving the value as it was.</summary>
    private protected bool Refuse(string what, float value)
    {
        if (float.IsFinite(value) && value >= 0f) return false;
        Log.Warning($"[physics] {this}: {what} {value} refused (must be a finite value of 0 or more)");
        return true;
    }

    protected internal override void OnRegister(Runtime runtime) => runtime.Physics.AddCollider(this);

    protected internal override void OnUnregister(Runtime runtime) => runtime.Physics.RemoveCollider(this);

    // A contact cut short still ends, so every begin has its end.
    protected internal override void OnEnabledChanged()
    {
        if (!IsActiveAndEnabled) Node.Runtime?.Physics.EndContacts(this);
    }

    protected internal override Component CloneShallow()
    {
        var copy = (Collider)base.CloneShallow();
        copy._id = Interlocked.Increment(ref _nextId);
        copy._body = null;
        return copy;
    }
}
