namespace Plunge.Core;

/// <summary>
/// A short, fading shake of every camera's image, in camera space (see <see cref="Camera.ViewPosition"/>).
/// A new shake replaces one still running.
/// </summary>
public sealed class ScreenShake
{
    readonly Clock _clock;
    float _startedAt = float.NegativeInfinity;
    float _seconds;
    float _size;

    internal ScreenShake(Clock clock) { _clock = clock; }

    /// <summary>Shakes by up to <paramref name="size"/> units for <paramref name="seconds"/> of unscaled time.</summary>
    public void Shake(float size, float seconds)
    {
        _size = size;
        _seconds = seconds;
        _startedAt = _clock.UnscaledTimeSinceStart;
    }

    /// <summary>The offset now: side to side and up and down at unrelated rates, shrinking to nothing.</summary>
    public Vec3 Offset
    {
        get
        {
            float age = _clock.UnscaledTimeSinceStart - _startedAt;
            if (age < 0f || age >= _seconds) return Vec3.zero;
            float k = age / _seconds, fade = _size * (1f - k);
            return new Vec3(fade * MathF.Sin(age * 83f), fade * MathF.Sin(age * 61f + 1f), 0f);
        }
    }

    /// <summary>Forgets the running one, as its clock starts again.</summary>
    internal void Stop() => _startedAt = float.NegativeInfinity;
}
