using System.Globalization;

namespace Plunge.Tests;

/// <summary>A clock that reads what the test sets, in the time zone the test chose.</summary>
public sealed class FixedClock(DateTimeOffset now, TimeZoneInfo zone) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone => zone;

    /// <summary>A local clock reading in a zone <paramref name="hours"/> ahead of UTC.</summary>
    public static FixedClock At(string local, int hours = 3)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone($"Test{hours:+0;-0}", TimeSpan.FromHours(hours), "test", "test");
        return new FixedClock(Local(local, hours), zone);
    }

    public static DateTimeOffset Local(string local, int hours = 3) =>
        new(DateTime.Parse(local, CultureInfo.InvariantCulture), TimeSpan.FromHours(hours));
}
