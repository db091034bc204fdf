using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The player's progress between runs: coins, levels passed, a count of loads and the moment of the
/// previous load, kept in the runtime's persistent store. <see cref="Init"/> runs at every load of the
/// diving level; everything else reads what it loaded or sets <see cref="Level"/>.
/// </summary>
public static class GameOptions
{
    const int Limit = 10_000_000;
    const string Prefix = "<color=#FFA100>[settings]</color> ";
    const string DateFormat = "dd.MM.yyyy";

    // Bit 63 marks a local moment, bit 62 stays clear; bits 0-61 are UTC ticks.
    const ulong LocalFlag = 0x8000_0000_0000_0000UL;
    const ulong KindMask = 0xC000_0000_0000_0000UL;
    // No clock that ran the game reads earlier than the Unix epoch; such a moment was not a load.
    static readonly long EarliestLoad = DateTime.UnixEpoch.Ticks;

    // What the last load read, per game: several games may share the process.
    sealed class State
    {
        public int Coin;
        public int Level;
        public int Session;
        public TimeSpan OpenSysTimeDifference;
        public string RegDay = "";
        public TimeProvider Clock = ProcessClock;
    }

    // Read once, so a bad PLUNGE_CLOCK is one warning whatever the games in the process.
    static readonly TimeProvider ProcessClock = PinnedClock.FromEnvironment();

    /// <summary>The moment and time zone "now" is read from, the running game's; tests put a fixed one here.</summary>
    internal static TimeProvider Clock
    {
        get => S.Clock;
        set => S.Clock = value;
    }

    static Runtime Game => Runtime.Current ?? throw new InvalidOperationException("GameOptions needs a running scene");

    static KeyValueStore Store => Game.Store;

    static State S => Game.Service<State>();

    public static void Init()
    {
        Log.Info("[settings] init");
        var store = Store;
        var s = S;
        s.Coin = GetInt("Coin", Limit);
        s.Level = GetInt("Level", Limit);
        s.Session = (int)store.Increment("Session", Limit);
        Log.Info(Prefix + "Session: " + (s.Session - 1).ToString(CultureInfo.InvariantCulture));

        DateTime now = Clock.GetLocalNow().DateTime;
        if (store.HasKey("OpenSysTime") && Decode(store.GetString("OpenSysTime")) is { } previous)
        {
            s.RegDay = previous.ToString(DateFormat, CultureInfo.InvariantCulture);
            s.OpenSysTimeDifference = now - previous;
        }
        else
        {
            s.RegDay = now.ToString(DateFormat, CultureInfo.InvariantCulture);
            s.OpenSysTimeDifference = TimeSpan.Zero;
        }
        store.SetString("OpenSysTime", Encode(Clock.GetUtcNow()));
    }

    public static int Coin
    {
        get => S.Coin;
        set
        {
            var s = S;
            if (value == s.Coin) return;
            s.Coin = value;
            Store.SetInt("Coin", value);
        }
    }

    public static int Level
    {
        get => S.Level;
        set
        {
            var s = S;
            if (value == s.Level) return;
            s.Level = value;
            Store.SetInt("Level", value);
        }
    }

    /// <summary>Whole 24-hour periods since the previous load, truncated toward zero.</summary>
    public static int DaysAfter => S.OpenSysTimeDifference.Days;

    /// <summary>The date of the previous load, "dd.MM.yyyy" (today's on a first run).</summary>
    public static string RegDay => S.RegDay;

    public static int Session => S.Session;

    public static bool GetBool(string name) => Store.GetInt(name) > 0;

    public static void SetBool(string name, bool value) => Store.SetInt(name, value ? 1 : 0);

    /// <summary>Takes the stored balance as the current one, without loading or counting a load: a level that pays coins without the dive's <see cref="Init"/> adds to what is stored.</summary>
    internal static void TakeStoredCoin() => S.Coin = Stored("Coin");

    /// <summary>"Coin" or "Level" as stored now, clamped as <see cref="Init"/> clamps it, without loading or counting a load.</summary>
    public static int Stored(string name) => (int)Math.Clamp(Store.GetLong(name), 0, Limit);

    /// <summary>Read and clamped to 0..limit (any 64-bit value); an out-of-range value is used clamped and left as stored.</summary>
    static int GetInt(string name, int limit)
    {
        int value = (int)Math.Clamp(Store.GetLong(name), 0, limit);
        Log.Info(Prefix + name + ": " + value.ToString(CultureInfo.InvariantCulture));
        return value;
    }

    internal static string Encode(DateTimeOffset moment) =>
        unchecked((long)((ulong)moment.UtcTicks | LocalFlag)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The local clock reading a stored moment stands for; null, logged, for anything this code never wrote or no load can have been.</summary>
    static DateTime? Decode(string text)
    {
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long raw) &&
            ((ulong)raw & KindMask) == LocalFlag)
        {
            long ticks = (long)((ulong)raw & ~KindMask);
            if (ticks >= EarliestLoad && ticks <= DateTime.MaxValue.Ticks)
            {
                try { return TimeZoneInfo.ConvertTimeFromUtc(new DateTime(ticks, DateTimeKind.Utc), Clock.LocalTimeZone); }
                catch (ArgumentException) { }
            }
        }
        string shown = text.Length > 40 ? text[..40] + "…" : text;
        Log.Warning($"[settings] OpenSysTime '{shown}' is not a stored moment; treated as absent");
        return null;
    }
}
