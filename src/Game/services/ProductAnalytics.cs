using Plunge.Core;

namespace Plunge.Game;

/// <summary>The product-analytics client: named events, each with a map of properties.</summary>
public sealed class ProductAnalytics
{
    public const string ClientName = "product";

    /// <summary>The running game's client, the one it reports through.</summary>
    public static ProductAnalytics Instance =>
        (Runtime.Current ?? throw new InvalidOperationException("analytics need a running scene")).Service<ProductAnalytics>();

    bool _logging;
    bool _initialized;
    readonly KeyValuePair<string, object?>[] _fields = new KeyValuePair<string, object?>[1];

    /// <summary>The client's own log lines ("[product] …") for every event it queues.</summary>
    public void SetLogging(bool enabled) => _logging = enabled;

    /// <summary>
    /// Starts the client with its API key, which goes with each upload and nowhere else: it is never
    /// queued, stored or logged. A missing or malformed key is reported once per queue opened; events are
    /// queued all the same, and stay queued, unsent, for a run that has a key.
    /// </summary>
    public void Init(string? apiKey)
    {
        bool opened = AnalyticsChannel.Open();
        bool valid = apiKey is { Length: 32 } && apiKey.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');
        AnalyticsChannel.SetApiKey(valid ? apiKey : null);
        if (!valid && opened)
        {
            Log.Warning(apiKey == null
                ? $"[product] no API key set (build property ProductAnalyticsKey or {AnalyticsSettings.KeyVariable}); events stay queued until a run has one"
                : "[product] the API key is not 32 lowercase hexadecimal digits; events stay queued until a run has a valid one");
        }
        _initialized = true;
    }

    public void LogEvent(string name, IReadOnlyDictionary<string, object> properties)
    {
        if (!_initialized)
        {
            Log.Warning($"[product] '{name}' reported before the client was initialised; dropped");
            return;
        }
        _fields[0] = new("properties", properties);
        AnalyticsChannel.Enqueue(ClientName, name, _fields);
        _fields[0] = default;
        if (_logging) Log.Info($"[product] queued {name}");
    }
}
