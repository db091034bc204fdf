namespace Plunge.Core;

/// <summary>Frame time. All durations of the game are scaled time unless they say otherwise.</summary>
public sealed class Clock
{
    float _timeScale = 1f;
    double _fixedAccumulator;

    /// <summary>Scaled seconds of this frame; the fixed step length while a physics step runs.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : ScaledFrameDelta;

    public float ScaledFrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled game time since the runtime started.</summary>
    public float TimeSinceStart => (float)_time;
    public float UnscaledTimeSinceStart => (float)_unscaledTime;
    double _time, _unscaledTime;

    /// <summary>The fastest time may run; a time scale of 1e9 would end every timer of the scene in its next frame.</summary>
    public const float MaxTimeScale = 100f;

    /// <summary>Global time scale, 0 to <see cref="MaxTimeScale"/>; it lives on the runtime, so it survives scene reloads.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : MathF.Min(value, MaxTimeScale);
    }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Frames per second the window asks for (−1: the platform default).</summary>
    public int TargetFrameRate { get; set; } = 60;

    public int FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>
    /// This frame owed more fixed steps than a frame runs (8, 0.16 s at the default step): the rest was dropped,
    /// so game time fell behind real time (a stall, or a machine too slow for the scene). Set for that frame only.
    /// </summary>
    public bool IsRunningSlowly { get; private set; }

    /// <summary>Frames that ran slowly since the runtime started.</summary>
    public int SlowFrameCount { get; private set; }

    internal void BeginFrame(float unscaledDelta)
    {
        UnscaledDeltaTime = unscaledDelta;
        IsRunningSlowly = false;
        ScaledFrameDelta = unscaledDelta * _timeScale;
        _time += ScaledFrameDelta;
        _unscaledTime += unscaledDelta;
        _fixedAccumulator += ScaledFrameDelta;
    }

    internal void EndFrame() => FrameCount++;

    /// <summary>Back to the first frame, as a new runtime begins; the time scale and rates stay.</summary>
    internal void Restart()
    {
        _time = _unscaledTime = _fixedAccumulator = 0;
        FrameCount = SlowFrameCount = 0;
    }

    /// <summary>Takes one fixed step of <paramref name="step"/> seconds from the scaled time owed; false when less is owed.</summary>
    internal bool TakeFixedStep(float step)
    {
        if (_fixedAccumulator < step - 1e-6) return false;
        _fixedAccumulator -= step;
        return true;
    }

    /// <summary>
    /// After a long stall: forgets the time still owed rather than making it up with a burst of steps, and says
    /// so in <see cref="IsRunningSlowly"/>.
    /// </summary>
    internal void DropFixedBacklog(float step)
    {
        if (_fixedAccumulator <= step) return;
        _fixedAccumulator = 0;
        IsRunningSlowly = true;
        SlowFrameCount++;
    }
}
