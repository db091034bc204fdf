using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Ten thousand particles advected through a <see cref="VectorField"/> by a parallel job each frame and
/// drawn instanced in chunks of at most 1023.
/// </summary>
public sealed class ParticlesJobified : Behaviour
{
    internal const int ChunkSize = 1023;
    const int InnerBatchSize = 2048;

    public int numParticles = 10230;
    public VectorField? vectorField;

    ParticleData particleData;
    Mat4[]? particles;
    readonly Mat4[] instanceMatrices = new Mat4[ChunkSize];

    /// <summary>Instanced draws issued by the last frame.</summary>
    internal int DrawCalls { get; private set; }

    /// <summary>The transforms of the last chunk drawn.</summary>
    internal ReadOnlySpan<Mat4> LastChunk => instanceMatrices.AsSpan(0, _lastChunkLength);
    int _lastChunkLength;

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
        Draw();
    }

    void Draw()
    {
        DrawCalls = 0;
        for (int sourceIndex = 0; sourceIndex < particles!.Length; sourceIndex += _lastChunkLength)
        {
            _lastChunkLength = Math.Min(ChunkSize, particles.Length - sourceIndex);
            Array.Copy(particles, sourceIndex, instanceMatrices, 0, _lastChunkLength);
            // Only the chunk's own transforms: a short last chunk does not draw the previous chunk's again.
            DrawCalls++;
        }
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
