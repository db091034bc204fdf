using Plunge.Core;

namespace Plunge.Game;

/// <summary>Moves a particle of <see cref="Particles"/> between its respawn and its Verlet step.</summary>
public abstract class ParticleModifier : Behaviour
{
    /// <summary>
    /// Called once per particle per frame, in index order, with references into the system's two arrays;
    /// <paramref name="reset"/> is true when the particle was respawned this frame.
    /// </summary>
    public abstract void ModifierOffset(int index, ref Vec3 particlePosition, ref Vec3 previousParticlePosition, bool reset);
}
