using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A hundred thousand particles advected through a <see cref="VectorField"/>: the step of
/// <see cref="ParticlesJobified"/> eight particles per instruction on every core, drawn as spheres from their
/// positions alone.
/// </summary>
public sealed class WideParticles : Behaviour, IDigestState
{
    /// <summary>Batches per thread: a worker that wakes late or is preempted leaves its share to the others.</summary>
    const int BatchesPerThread = 4;

    /// <summary>The fewest groups in a batch (512 particles, some 10 µs): below it, taking batches costs more than it balances.</summary>
    const int MinBatchGroups = 64;

    [Range(0, 1_000_000)]
    public int numParticles = 102300;
    public VectorField? vectorField;
    public Material? sphereMaterial;
    [Range(0.001f, 0.05f)]
    public float diameter = 0.006f;

    WideParticleData _data;

    internal WideParticleData Data => _data;

    /// <summary>
    /// The inner batch, in groups of eight particles, for <paramref name="particles"/> particles on
    /// <paramref name="threads"/> threads: a few batches for every thread, none too small.
    /// </summary>
    public static int BatchSize(int particles, int threads)
    {
        int groups = WideParticleJob.GroupCount(particles);
        int batches = Math.Max(1, threads) * BatchesPerThread;
        return Math.Max(MinBatchGroups, (groups + batches - 1) / batches);
    }

    protected override void Start()
    {
        base.Start();
        if (!vectorField!.hasStarted) vectorField.SetUp();
        _data = new WideParticleData(Math.Max(0, numParticles), Random);
    }

    protected override void Update()
    {
        base.Update();
        if (!_data.IsCreated) return;
        int groups = WideParticleJob.GroupCount(_data.Length);
        // The job workers and the calling thread: one thread a core.
        ParallelFor.Run(new WideParticleJob(_data, vectorField!.field), groups, BatchSize(_data.Length, Environment.ProcessorCount));
        Runtime.Graphics.DrawSpheres(sphereMaterial!, diameter, _data.x.AsSpan(), _data.y.AsSpan(), _data.z.AsSpan());
    }

    // The job's state: where each particle is and was, axis by axis as it keeps them.
    void IDigestState.AddTo(StateDigest digest)
    {
        if (!_data.IsCreated) return;
        digest.Add(_data.x.AsSpan());
        digest.Add(_data.y.AsSpan());
        digest.Add(_data.z.AsSpan());
        digest.Add(_data.previousX.AsSpan());
        digest.Add(_data.previousY.AsSpan());
        digest.Add(_data.previousZ.AsSpan());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _data.Dispose();
    }

    protected override Component CloneShallow()
    {
        var copy = (WideParticles)base.CloneShallow();
        copy._data = default;
        return copy;
    }
}
