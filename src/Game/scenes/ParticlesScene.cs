/*
 * Sets up three nodes in turn: a camera, an obstacle with a distance field, and the particle
 * system, which takes that field as its modifier.
 */
using Plunge.Core;

namespace Plunge.Game;

/// <summary>Verlet particles streaming along +x through their keep-in cube, parting round a spherical obstacle.</summary>
public sealed class ParticlesScene : ISceneBuilder
{
    public string Name => "particles";

    public void Build(Runtime runtime)
    {
        var camera = runtime.CreateNode("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>().FieldOfView = 45f;
        camera.Position = new Vec3(0.4f, 0.9f, -1.6f);
        // LookAt comes after Position because the direction to the origin depends on where the
        // camera stands.
        camera.LookAt(Vec3.zero);

        var obstacle = runtime.CreateNode("Obstacle");
        obstacle.LocalScale = Vec3.one * 0.35f;
        var field = obstacle.AddComponent<ParticleDistanceField>();
        field.falloffDistance = 0.15f;

        var node = runtime.CreateNode("Particles");
        var particles = node.AddComponent<Particles>();
        particles.numParticles = 2000;
        particles.drag = 0.03f;
        particles.modifier = field;
        // The bounds component gets a reference to the same Particles instance, so a replacement
        // system must be assigned here too.
        node.AddComponent<ParticleBounds>().particles = particles;
    }
}
