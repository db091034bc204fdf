using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Ten thousand particles advected through a <see cref="VectorField"/> by a parallel job each frame and
/// drawn instanced.
/// </summary>
public sealed class ParticlesJobified : Behaviour
{
    const int InnerBatchSize = 2048;

    public int numParticles = 10230;
    public VectorField? vectorField;
    public Mesh? sphereMesh;
    public Material? sphereMaterial;

    ParticleData particleData;
    Mat4[]? particles;

    /// <summary>Every particle's transform after the last frame.</summary>
    internal ReadOnlySpan<Mat4> Transforms => particles;

    protected override void Start()
    {
        base.Start();
        if (!vectorField!.hasStarted) vectorField.SetUp();
        particleData = new ParticleData(Math.Max(0, numParticles), Random);
        particles = new Mat4[Math.Max(0, numParticles)];
    }

    protected override void Update()
    {
        base.Update();
        if (particles == null) return;
        var job = new ParticleJob(particleData, vectorField!.field);
        ParallelFor.Run(job, particles.Length, InnerBatchSize);
        particleData.particleMatrices.CopyTo(particles);
        Runtime.Graphics.DrawInstances(sphereMesh!, sphereMaterial!, particles);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        particleData.Dispose();
    }

    protected override Component CloneShallow()
    {
        var copy = (ParticlesJobified)base.CloneShallow();
        copy.particleData = default;
        copy.particles = null;
        return copy;
    }
}
