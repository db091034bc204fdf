using System.Globalization;
using System.Net.NetworkInformation;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// What gameplay reports to the two analytics clients, and the log lines that trace it. Product events
/// carry the player's properties as the persistent options hold them at that moment; within one call the
/// product event always goes out before the progression event.
/// </summary>
public static class GameEvents
{
    public static void Init()
    {
        Log.Info("[events] init");
        ProductAnalytics.Instance.SetLogging(true);
        ProductAnalytics.Instance.Init(AnalyticsSettings.ProductKey);
        DesignAnalytics.Initialize();
    }

    // Filled afresh for each event and read before the call returns, so one map serves every event.
    static readonly Dictionary<string, object> Properties = new(5);

    internal static void TrackProductEvent(string name)
    {
        Properties["days_after"] = GameOptions.DaysAfter;
        Properties["level_last"] = GameOptions.Level;
        Properties["session_id"] = GameOptions.Session;
        Properties["reg_day"] = GameOptions.RegDay;
        Properties["current_soft"] = GameOptions.Coin;
        ProductAnalytics.Instance.LogEvent(name, Properties);
    }

    internal static void TrackDesignEvent(string name)
    {
        Log.Info("[ga] design: " + name);
        TrackProductEvent(name);
    }

    internal static void TrackDesignEvent(string group, string name) => Log.Info("[ga] design: " + group + "_" + name);

    internal static void TrackDesignEvent(string name, float value) =>
        Log.Info("[ga] design: " + name + " with:" + value.ToString(CultureInfo.InvariantCulture));

    internal static void TrackDesignEventValue(string name, string value) => Log.Info("[ga] design: " + name + " with:" + value);

    internal static void TrackCoinsSource(int amount, string itemType, string itemId) =>
        Log.Info("[ga] +coins source: " + amount.ToString(CultureInfo.InvariantCulture) + " from:" + itemType + "/" + itemId);

    internal static void TrackCoinsSink(int amount, string itemType, string itemId) =>
        Log.Info("[ga] -coins sink: " + amount.ToString(CultureInfo.InvariantCulture) + " from:" + itemType + "/" + itemId);

    internal static void TrackStartGame()
    {
        TrackProductEvent("game_start");
        DesignAnalytics.AddProgressionEvent(ProgressionStatus.Start, ProgressionName);
    }

    internal static void TrackEndGame(bool success, int score)
    {
        TrackProductEvent(success ? "level_win" : "level_fail");
        DesignAnalytics.AddProgressionEvent(success ? ProgressionStatus.Complete : ProgressionStatus.Fail, ProgressionName, score);
    }

    static int _progressionLevel = -1;
    static string _progressionName = "";

    // Made when the level is first reported, so its result reuses the start's text.
    static string ProgressionName
    {
        get
        {
            if (GameOptions.Level != _progressionLevel)
            {
                _progressionLevel = GameOptions.Level;
                _progressionName = "level_" + _progressionLevel.ToString(CultureInfo.InvariantCulture);
            }
            return _progressionName;
        }
    }

    /// <summary>True when an interface other than loopback or a tunnel is up (a local network or carrier data).</summary>
    public static bool CheckInternetConnection() => NetworkInterface.GetIsNetworkAvailable();

    internal static void TrackApplicationPause(bool paused) { }

    internal static void TrackError(string path, string message) { }

    internal static void TrackUI(string button_name) { }

    internal static void TrackRvImpression(string location) { }

    internal static void TrackRvClicked(string location) { }

    internal static void TrackRvWatched(string location) { }

    public static void TrackPurchaseNoAds(string currency, float price) { }
}
