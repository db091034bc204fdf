using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The ring field's arrows and ten thousand particles circling in it; dragging turns and lifts the field,
/// and the particles follow it.
/// </summary>
public sealed class VectorFieldScene : ISceneBuilder
{
    public string Name => "vector-field";

    public void Build(Runtime runtime)
    {
        SceneKit.MainCamera(runtime, new Vec3(0.5f, 2.1f, -2.2f), new Vec3(0.5f, 0.45f, 0.5f)).FieldOfView = 50f;

        var fieldNode = runtime.CreateNode("Vector Field");
        var field = fieldNode.AddComponent<VectorField>();
        var arrows = fieldNode.AddComponent<FieldArrows>();
        arrows.field = field;
        arrows.mesh = Mesh.Shared(PrimitiveType.Cylinder);
        arrows.material = new Material(Material.UnlitShader, new Color(0.85f, 0.95f, 1f, 1f));
        fieldNode.AddComponent<FieldDragControl>();

        var particles = runtime.CreateNode("Particles").AddComponent<ParticlesJobified>();
        particles.vectorField = field;
        particles.sphereMesh = Mesh.Shared(PrimitiveType.Sphere);
        particles.sphereMaterial = new Material(Material.LitShader, new Color(1f, 0.8f, 0.35f, 1f));
    }
}
