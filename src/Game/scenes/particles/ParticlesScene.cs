/*
 * Wires one particle simulation to its helpers. The obstacle node carries both the visible sphere
 * and the distance field, which the simulation takes as its modifier, so what is seen and what
 * acts on the particles share a transform.
 */
using Plunge.Core;

namespace Plunge.Game;

/// <summary>Verlet particles streaming along +x through their keep-in cube, parting round a spherical obstacle.</summary>
public sealed class ParticlesScene : ISceneBuilder
{
    public string Name => "particles";

    public void Build(Runtime runtime)
    {
        SceneKit.MainCamera(runtime, new Vec3(0.5f, 1.1f, -2.8f), Vec3.zero).FieldOfView = 45f;

        var obstacle = runtime.CreateNode("Obstacle");
        obstacle.LocalScale = Vec3.one * 0.35f;
        var field = obstacle.AddComponent<ParticleDistanceField>();
        field.falloffDistance = 0.15f;
        MeshRenderer.Add(obstacle, PrimitiveType.Sphere, new Color(0.95f, 0.55f, 0.25f, 1f));

        var node = runtime.CreateNode("Particles");
        var particles = node.AddComponent<Particles>();
        particles.numParticles = 2000;
        particles.drag = 0.03f;
        particles.modifier = field;
        // Bounds and spheres must both be handed this same instance, or they would work on other
        // particles than the field does.
        node.AddComponent<ParticleBounds>().particles = particles;
        var spheres = node.AddComponent<ParticleSpheres>();
        spheres.particles = particles;
        spheres.mesh = Mesh.Shared(PrimitiveType.Sphere);
        spheres.material = new Material(Material.LitShader, new Color(0.55f, 0.85f, 1f, 1f));
    }
}
