/*
 * Queues level start, complete and fail reports on the analytics channel. Initialize has to run
 * first for the current Runtime, because the flag it sets lives in that runtime's State; until
 * then a report is logged and dropped. Accepted reports are built in one shared field list,
 * refilled per event.
 */
using Plunge.Core;

namespace Plunge.Game;

/// <summary>The design-analytics client: level progression (start, complete, fail, with a score).</summary>
public static class DesignAnalytics
{
    public const string ClientName = "design";

    sealed class State
    {
        public bool Initialized;
        // Read before Enqueue returns, so one list serves every event.
        public readonly List<KeyValuePair<string, object?>> Fields = new(3);
    }

    static State S => (Runtime.Current ?? throw new InvalidOperationException("analytics need a running scene")).Service<State>();

    public static void Initialize()
    {
        AnalyticsChannel.Open();
        // Set only after Open returns, so if it throws, later reports are still dropped.
        S.Initialized = true;
    }

    public static void AddProgressionEvent(ProgressionStatus status, string progression, int? score = null)
    {
        var s = S;
        if (!s.Initialized)
        {
            Log.Warning($"[events] progression '{progression}' reported before the design client was initialised; dropped");
            return;
        }
        var fields = s.Fields;
        fields.Clear();
        fields.Add(new("status", status switch
        {
            ProgressionStatus.Start => "start",
            ProgressionStatus.Complete => "complete",
            ProgressionStatus.Fail => "fail",
            _ => status.ToString().ToLowerInvariant(),
        }));
        fields.Add(new("progression", progression));
        // A null score omits the field, as for a level start; a score of 0 is still sent.
        if (score is { } value) fields.Add(new("score", value));
        AnalyticsChannel.Enqueue(ClientName, "progression", fields);
        fields.Clear();
    }
}
