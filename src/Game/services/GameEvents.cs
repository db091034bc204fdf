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

    sealed class State
    {
        // Filled afresh for each event and read before the call returns, so one map serves every event.
        public readonly Dictionary<string, object> Properties = new(5);
        public int ProgressionLevel = -1;
        public string ProgressionName = "";
    }

    static State S => (Runtime.Current ?? throw new InvalidOperationException("analytics need a running scene")).Service<State>();

    internal static void TrackProductEvent(string name)
    {
        var properties = S.Properties;
        properties["days_after"] = GameOptions.DaysAfter;
        properties["level_last"] = GameOptions.Level;
        properties["session_id"] = GameOptions.Session;
        properties["reg_day"] = GameOptions.RegDay;
        properties["current_soft"] = GameOptions.Coin;
        ProductAnalytics.Instance.LogEvent(name, properties);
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

    // Made when the level is first reported, so its result reuses the start's text.
    static string ProgressionName
    {
        get
        {
            var s = S;
            if (GameOptions.Level != s.ProgressionLevel)
            {
                s.ProgressionLevel = GameOptions.Level;
                s.ProgressionName = "level_" + s.ProgressionLevel.ToString(CultureInfo.InvariantCulture);
            }
            return s.ProgressionName;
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
