namespace Plunge.Game;

/// <summary>
/// When the analytics uploader sends: a flush every few seconds, a growing pause while the endpoint cannot
/// take the events, and short retries while a flush (the one at exit) waits for the queue to empty.
/// </summary>
sealed record UploadTiming(TimeSpan FlushInterval, TimeSpan FirstBackoff, TimeSpan MaxBackoff, TimeSpan RequestTimeout)
{
    public static readonly UploadTiming Default = new(
        TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(2), TimeSpan.FromMinutes(2), TimeSpan.FromSeconds(15));

    public TimeSpan FlushRetry { get; init; } = TimeSpan.FromMilliseconds(200);
}
