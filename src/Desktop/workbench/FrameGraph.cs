namespace Plunge.Desktop;

/// <summary>The CPU time of the last frames, split into the update and the render, oldest first from <see cref="Offset"/>.</summary>
sealed class FrameGraph
{
    public const int Length = 300;

    public float[] UpdateMs { get; } = new float[Length];
    public float[] RenderMs { get; } = new float[Length];

    /// <summary>Where the oldest sample is (the ring's next write).</summary>
    public int Offset { get; private set; }

    public void Add(float updateMs, float renderMs)
    {
        UpdateMs[Offset] = updateMs;
        RenderMs[Offset] = renderMs;
        Offset = (Offset + 1) % Length;
    }

    /// <summary>The largest sample of either series, at least 1 ms, for the graph's scale.</summary>
    public float Peak
    {
        get
        {
            float peak = 1f;
            for (int i = 0; i < Length; i++) peak = MathF.Max(peak, MathF.Max(UpdateMs[i], RenderMs[i]));
            return peak;
        }
    }
}
