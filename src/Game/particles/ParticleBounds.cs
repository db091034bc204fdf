using Plunge.Core;

namespace Plunge.Game;

/// <summary>In the debug overlay, outlines a particle system's keep-in cube and its obstacle.</summary>
public sealed class ParticleBounds : Behaviour
{
    public Particles? particles;

    protected override void OnDrawGizmos(DebugDraw debug)
    {
        base.OnDrawGizmos(debug);
        if (particles == null) return;
        debug.DrawWireCube(Vec3.zero, Vec3.one * (2f * particles.startingRadius), new Color(0.6f, 0.7f, 0.8f, 1f));
        if (particles.modifier is ParticleDistanceField obstacle)
            debug.DrawWireSphere(obstacle.Node.Position, 0.5f * obstacle.Node.LocalScale.x, new Color(1f, 0.5f, 0.2f, 1f));
    }
}
