namespace Plunge.Core;

/// <summary>Base of the collider shapes. Trigger colliders report contacts instead of pushing bodies.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
