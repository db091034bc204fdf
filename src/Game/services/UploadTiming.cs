namespace Plunge.Game;

/// <summary>
/// When the analytics uploader sends: a flush every few seconds, and while the endpoint cannot take the
/// events a pause that starts at <see cref="FirstBackoff"/>, doubles with each failure up to
/// <see cref="MaxBackoff"/>, and is spread by ±20 %.
/// </summary>
sealed record UploadTiming(TimeSpan FlushInterval, TimeSpan FirstBackoff, TimeSpan MaxBackoff, TimeSpan RequestTimeout)
{
    public static readonly UploadTiming Default = new(
        TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(2), TimeSpan.FromMinutes(2), TimeSpan.FromSeconds(15));

    /// <summary>The backoff after one more failure; <paramref name="previous"/> is zero after a success.</summary>
    public TimeSpan NextBackoff(TimeSpan previous) =>
        previous <= TimeSpan.Zero ? FirstBackoff : previous * 2 < MaxBackoff ? previous * 2 : MaxBackoff;

    /// <summary>
    /// The pause for <paramref name="backoff"/>, <paramref name="unit"/> (0 … 1) picking within ±20 %, so many
    /// players coming back online do not all retry in the same second; an endpoint's Retry-After, when longer,
    /// wins, up to <see cref="MaxBackoff"/>.
    /// </summary>
    public TimeSpan Pause(TimeSpan backoff, double unit, TimeSpan? retryAfter = null)
    {
        var pause = backoff * (0.8 + 0.4 * unit);
        if (retryAfter is { } asked && asked > pause) pause = asked < MaxBackoff ? asked : MaxBackoff;
        return pause;
    }
}
