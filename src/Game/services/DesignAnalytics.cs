/*
 * Turns level progress into "progression" events queued on AnalyticsChannel under this client's
 * name; Initialize must come first, as earlier events are logged and dropped.
 */
using Plunge.Core;

namespace Plunge.Game;

/// <summary>The design-analytics client: level progression (start, complete, fail, with a score).</summary>
public static class DesignAnalytics
{
    public const string ClientName = "design";

    static bool _initialized;
    // Read before Enqueue returns, so one list serves every event.
    static readonly List<KeyValuePair<string, object?>> Fields = new(3);

    public static void Initialize()
    {
        AnalyticsChannel.Open();
        // Set after Open returns, so if Open throws, events are still dropped.
        _initialized = true;
    }

    public static void AddProgressionEvent(ProgressionStatus status, string progression, int? score = null)
    {
        if (!_initialized)
        {
            Log.Warning($"[events] progression '{progression}' reported before the design client was initialised; dropped");
            return;
        }
        // The list is shared and unlocked, so calls must not overlap.
        Fields.Clear();
        Fields.Add(new("status", status switch
        {
            ProgressionStatus.Start => "start",
            ProgressionStatus.Complete => "complete",
            ProgressionStatus.Fail => "fail",
            _ => status.ToString().ToLowerInvariant(),
        }));
        Fields.Add(new("progression", progression));
        // A score of 0 is sent; only null leaves the field out.
        if (score is { } s) Fields.Add(new("score", s));
        AnalyticsChannel.Enqueue(ClientName, "progression", Fields);
        Fields.Clear();
    }
}
