using Plunge.Core;

namespace Plunge.Game;

/// <summary>The design-analytics client: level progression (start, complete, fail, with a score).</summary>
public static class DesignAnalytics
{
    public const string ClientName = "design";

    static bool _initialized;

    public static void Initialize()
    {
        AnalyticsChannel.Open();
        _initialized = true;
    }

    public static void AddProgressionEvent(ProgressionStatus status, string progression, int? score = null)
    {
        if (!_initialized)
        {
            Log.Warning($"[events] progression '{progression}' reported before the design client was initialised; dropped");
            return;
        }
        var fields = new List<KeyValuePair<string, object?>>
        {
            new("status", status.ToString().ToLowerInvariant()),
            new("progression", progression),
        };
        if (score is { } s) fields.Add(new("score", s));
        AnalyticsChannel.Enqueue(ClientName, "progression", fields);
    }
}
