using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A level's standing between runs: its best under "Best." and the level's name in the store, and the coins
/// a result pays (its score, and <see cref="NewBestBonus"/> more for a new best), paid once per result. From
/// the first frame on, the summary shows coins= (the balance) and best= (the level's best, or none).
/// </summary>
public sealed class LevelRecord : Behaviour
{
    public const int NewBestBonus = 5;
    const int Limit = 10_000_000;

    public string Level = "";

    /// <summary>The best is a time in hundredths of a second, and the smaller one is the better.</summary>
    public bool BestIsTime;

    /// <summary>What one result came to; the same one for every ask after the first.</summary>
    public readonly record struct Outcome(int Score, int Best, int? PreviousBest, bool NewBest, int Coins, int Balance);

    int? _best;
    Outcome? _outcome;
    bool _summarised;

    public string Key => "Best." + Level;
    public int? Best => _best;
    public Outcome? Result => _outcome;

    protected override void Awake()
    {
        base.Awake();
        _best = ReadBest(Runtime.Store, Key, BestIsTime);
    }

    /// <summary>A best that is not a whole number in range (the store edited or damaged) reads as none, with one log line.</summary>
    public static int? ReadBest(KeyValueStore store, string key, bool time)
    {
        if (!store.HasKey(key)) return null;
        // A string makes the store say so itself, and read as the sentinel.
        long v = store.GetLong(key, long.MinValue);
        if (v == long.MinValue) return null;
        long min = time ? 1 : 0;
        if (v >= min && v <= Limit) return (int)v;
        Log.Warning($"[best] '{key}' holds {v.ToString(CultureInfo.InvariantCulture)}, not a best; read as none");
        return null;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        // Once, after the level's own fields of the first frame, so they keep their places in the line.
        if (_summarised) return;
        _summarised = true;
        ShowSummary();
    }

    /// <summary>
    /// Takes the result once: keeps a better <paramref name="best"/> and pays <paramref name="score"/> coins
    /// (and the bonus for a new best) through the player's balance. Asked again, it only tells the same outcome.
    /// </summary>
    public Outcome Finish(int score, int best)
    {
        if (_outcome is { } done) return done;
        int? previous = _best;
        bool better = previous is not { } b || (BestIsTime ? best < b : best > b);
        if (better)
        {
            _best = best;
            Runtime.Store.SetInt(Key, best);
        }
        int coins = Math.Max(0, score) + (better ? NewBestBonus : 0);
        // A level other than the dive never loaded the balance; the store has the latest.
        GameOptions.TakeStoredCoin();
        int balance = (int)Math.Min((long)GameOptions.Coin + coins, Limit);
        coins = balance - GameOptions.Coin;
        if (coins > 0)
        {
            GameOptions.Coin = balance;
            GameEvents.TrackCoinsSource(coins, "level", Level);
        }
        _outcome = new Outcome(score, _best!.Value, previous, better, coins, balance);
        ShowSummary();
        return _outcome.Value;
    }

    void ShowSummary()
    {
        int coins = _outcome?.Balance ?? GameOptions.Stored("Coin");
        Runtime.Summary.Set("coins", coins);
        Runtime.Summary.Set("best", _best is { } b ? FormatBest(b, BestIsTime) : "none");
    }

    /// <summary>A score as it stands; a time in hundredths as seconds with two decimals.</summary>
    public static string FormatBest(int value, bool time) =>
        time ? (value / 100m).ToString("0.00", CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
}
