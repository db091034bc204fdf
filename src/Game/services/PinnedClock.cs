using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A clock stopped at the UTC moment PLUNGE_CLOCK names, so the reference screenshots show the same clock face on
/// every run; without the variable the game keeps the system's clock.
/// </summary>
sealed class PinnedClock(DateTimeOffset at) : TimeProvider
{
    public const string Variable = "PLUNGE_CLOCK";

    public override DateTimeOffset GetUtcNow() => at;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public static TimeProvider FromEnvironment()
    {
        string? text = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(text)) return System;
        if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at))
            return new PinnedClock(at.ToUniversalTime());
        Log.Warning($"[settings] {Variable} '{text}' is not a time (2027-01-01T09:05:00): the clock runs");
        return System;
    }
}
