using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A hundred thousand particles circling in the ring field, ten times the vector-field scene's, for engineers to
/// watch the wide particle step and the position-only draw; dragging turns and lifts the field.
/// </summary>
public sealed class ParticlesLargeScene : ISceneBuilder
{
    public string Name => "particles-large";

    public void Build(Runtime runtime)
    {
        SceneKit.MainCamera(runtime, new Vec3(0.5f, 2.1f, -2.2f), new Vec3(0.5f, 0.45f, 0.5f)).FieldOfView = 50f;

        var fieldNode = runtime.CreateNode("Vector Field");
        var field = fieldNode.AddComponent<VectorField>();
        fieldNode.AddComponent<FieldDragControl>();

        var particles = runtime.CreateNode("Particles").AddComponent<WideParticles>();
        particles.vectorField = field;
        particles.sphereMaterial = new Material(Material.LitShader, new Color(1f, 0.8f, 0.35f, 1f));
    }
}
