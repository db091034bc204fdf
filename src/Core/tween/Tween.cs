namespace Plunge.Core;

/// <summary>
/// Handle of a running tween, with the fluent settings. The default handle is "no tween": every call on it,
/// or on a handle whose tween has ended, does nothing.
/// </summary>
public readonly struct Tween
{
    readonly TweenState? _state;
    readonly int _version;

    internal Tween(TweenState state)
    {
        _state = state;
        _version = state.Version;
    }

    TweenState? Live => _state != null && _state.Version == _version && !_state.Finished ? _state : null;

    /// <summary>Still waiting out its delay or running.</summary>
    public bool IsActive => Live != null;

    /// <summary>The object that <see cref="TweenManager.KillAll"/> finds it by; a node tween's node unless set.</summary>
    public object? Target => Live?.Target;

    /// <summary>Multiplies the clock of this tween alone; may change while it runs (0 holds it).</summary>
    public float TimeScale
    {
        get => Live?.TimeScale ?? 0f;
        set
        {
            if (Live is not { } s) return;
            if (!(value >= 0f) || float.IsInfinity(value)) { Log.Error($"tween: time scale must be a finite number ≥ 0, got {value}"); return; }
            s.TimeScale = value;
        }
    }

    /// <summary>Seconds to wait before the start values are read and the tween moves.</summary>
    public Tween SetDelay(float seconds)
    {
        if (Live is { } s)
        {
            if (!(seconds >= 0f) || float.IsInfinity(seconds)) Log.Error($"tween: delay must be a finite number ≥ 0, got {seconds}");
            else s.Delay = seconds;
        }
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        if (Live is { } s) s.Ease = ease;
        return this;
    }

    /// <summary>Loops endlessly, reversing direction at every end (the way back retraces the way out, easing included); such a tween never completes.</summary>
    public Tween SetYoyo()
    {
        if (Live is { } s) s.Yoyo = true;
        return this;
    }

    /// <summary>Called once when the tween reaches its end; never when it is killed or dropped.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Live is { } s) s.OnComplete = callback;
        return this;
    }

    public Tween SetTarget(object target)
    {
        if (Live is { } s) s.Target = target;
        return this;
    }

    public Tween SetTimeScale(float scale)
    {
        TimeScale = scale;
        return this;
    }

    /// <summary>Runs on unscaled time, untouched by the global time scale.</summary>
    public Tween SetUnscaled(bool unscaled = true)
    {
        if (Live is { } s) s.Unscaled = unscaled;
        return this;
    }

    /// <summary>Stops the tween where it stands, without its end values or completion callback.</summary>
    public void Kill()
    {
        if (Live is { } s) s.Finished = true;
    }
}
