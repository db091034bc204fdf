namespace Plunge.Core;

/// <summary>
/// Haptic feedback. There is no vibration motor on the desktop: each light impact is counted and nudges the
/// image of every camera for a moment instead (see <see cref="Camera.ViewPosition"/>).
/// </summary>
public sealed class Haptics
{
    const float NudgeSeconds = 0.12f;
    const float NudgeSize = 0.04f;

    readonly Clock _clock;
    float _impactAt = float.NegativeInfinity;

    internal Haptics(Clock clock) { _clock = clock; }

    /// <summary>Light impacts played since the runtime started (a reload does not reset it).</summary>
    public int LightImpacts { get; private set; }

    /// <summary>The player's vibration setting: when off, impacts are neither played nor counted.</summary>
    public bool Enabled { get; set; } = true;

    public void LightImpact()
    {
        if (!Enabled) return;
        LightImpacts++;
        _impactAt = _clock.UnscaledTimeSinceStart;
    }

    /// <summary>Camera-space offset of the nudge now: a short, fading shake down and back.</summary>
    public Vec3 CameraNudge
    {
        get
        {
            float age = _clock.UnscaledTimeSinceStart - _impactAt;
            if (age < 0f || age >= NudgeSeconds) return Vec3.zero;
            float k = age / NudgeSeconds;
            return new Vec3(0f, -NudgeSize * MathF.Sin(k * MathF.PI * 3f) * (1f - k), 0f);
        }
    }

    /// <summary>Forgets the running one, as its clock starts again.</summary>
    internal void Stop() => _impactAt = float.NegativeInfinity;
}
