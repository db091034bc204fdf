using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Ten thousand particles advected through a <see cref="VectorField"/> by a parallel job each frame and
/// drawn instanced.
/// </summary>
public sealed class ParticlesJobified : Behaviour, IDigestState
{
    const int InnerBatchSize = 2048;

    [Range(0, 1_000_000)]
    public int numParticles = 10230;
    public VectorField? vectorField;
    public Mesh? sphereMesh;
    public Material? sphereMaterial;

    ParticleData particleData;

    /// <summary>Every particle's transform after the last frame: the job's output, which the draw reads too.</summary>
    internal ReadOnlySpan<Mat4> Transforms => particleData.particleMatrices.IsCreated ? particleData.particleMatrices.AsSpan() : default;

    protected override void Start()
    {
        base.Start();
        if (!vectorField!.hasStarted) vectorField.SetUp();
        particleData = new ParticleData(Math.Max(0, numParticles), Random);
    }

    protected override void Update()
    {
        base.Update();
        if (!particleData.particleMatrices.IsCreated) return;
        var job = new ParticleJob(particleData, vectorField!.field);
        ParallelFor.Run(job, particleData.particleMatrices.Length, InnerBatchSize);
        Runtime.Graphics.DrawInstances(sphereMesh!, sphereMaterial!, particleData.particleMatrices.AsSpan(), DrawStyle.PointSprites);
    }

    // The job's output: the points it moved (the draw transforms hold the same positions at a fixed scale).
    void IDigestState.AddTo(StateDigest digest)
    {
        if (!particleData.particleMatrices.IsCreated) return;
        digest.Add(particleData.particlesCurrent.AsSpan());
        digest.Add(particleData.particlesPrevious.AsSpan());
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
        return copy;
    }
}
