using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The one queue and uploader both analytics clients hand their events to, opened for the running
/// game's data folder. Process-wide: it outlives scene loads. The executable closes it with
/// <see cref="ExitFlush"/> before its log closes; other hosts get the same at process exit.
/// </summary>
public static class AnalyticsChannel
{
    public const string QueueFileName = "analytics.db";
    public static readonly TimeSpan ExitFlush = TimeSpan.FromSeconds(3);

    static AnalyticsQueue? _queue;
    static AnalyticsUploader? _uploader;
    static string? _dataDir;
    static bool _exitHooked;
    static bool _plainHttpWarned;

    /// <summary>Upload pacing; tests shorten it.</summary>
    internal static UploadTiming Timing { get; set; } = UploadTiming.Default;

    internal static AnalyticsQueue? Queue => _queue;

    /// <summary>Opens the queue in the running game's data folder; false, doing nothing, when it is open already.</summary>
    public static bool Open()
    {
        string dataDir = (Runtime.Current ?? throw new InvalidOperationException("analytics need a running scene")).DataDir;
        if (_queue != null && _dataDir == dataDir) return false;
        Close();
        _dataDir = dataDir;
        _queue = AnalyticsQueue.Open(Path.Combine(dataDir, QueueFileName));
        string? text = AnalyticsSettings.EndpointText;
        if (text == null)
            Log.Info($"[events] no analytics endpoint set ({AnalyticsSettings.UrlVariable} or --analytics-url); events stay queued in '{_queue.FilePath}'");
        else if (!Uri.TryCreate(text, UriKind.Absolute, out var endpoint) || endpoint.Scheme is not ("http" or "https"))
            Log.Warning($"[events] the analytics endpoint '{AnalyticsSettings.Redact(text)}' is not an http or https URL; events stay queued in '{_queue.FilePath}'");
        else
            _uploader = new AnalyticsUploader(_queue, endpoint, Timing);
        _plainHttpWarned = false;
        if (!_exitHooked)
        {
            _exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Close(ExitFlush);
        }
        return true;
    }

    /// <summary>Starts the uploads with the product key; with none (null) the events stay queued, for a run that has one.</summary>
    public static void SetApiKey(string? key)
    {
        if (_uploader == null || key == null) return;
        _uploader.Start(key);
        if (key != null && !_uploader.SendsKeyTo && !_plainHttpWarned)
        {
            _plainHttpWarned = true;
            Log.Warning("[events] the analytics endpoint is plain http on another machine; the product key is not sent to it");
        }
    }

    // One writer and buffer for every event: queueing one makes only its id and its text.
    static readonly ArrayBufferWriter<byte> _body = new(1024);
    static readonly Utf8JsonWriter _writer = new(_body);

    /// <summary>Queues one event: a unique id, the client, the event's own fields and the time it happened.</summary>
    public static void Enqueue(string client, string name, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        if (_queue == null)
        {
            Log.Warning($"[events] '{name}' reported before the analytics were initialised; dropped");
            return;
        }
        string id = Guid.NewGuid().ToString("N");
        Span<char> time = stackalloc char[40];
        DateTime.UtcNow.TryFormat(time, out int timeLength, "O", CultureInfo.InvariantCulture);
        _body.ResetWrittenCount();
        _writer.Reset(_body);
        _writer.WriteStartObject();
        _writer.WriteString("id", id);
        _writer.WriteString("client", client);
        _writer.WriteString("name", name);
        _writer.WriteString("time", time[..timeLength]);
        foreach (var (key, value) in fields)
        {
            _writer.WritePropertyName(key);
            Write(value);
        }
        _writer.WriteEndObject();
        _writer.Flush();
        _queue.Append(id, Encoding.UTF8.GetString(_body.WrittenSpan));
    }

    /// <summary>The value as the serializer writes it; the kinds events carry without asking it.</summary>
    static void Write(object? value)
    {
        switch (value)
        {
            case null: _writer.WriteNullValue(); break;
            case string text: _writer.WriteStringValue(text); break;
            case int number: _writer.WriteNumberValue(number); break;
            case Dictionary<string, object> map:
                _writer.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    _writer.WritePropertyName(key);
                    Write(item);
                }
                _writer.WriteEndObject();
                break;
            default: JsonSerializer.Serialize(_writer, value, value.GetType()); break;
        }
    }

    /// <summary>Stops uploading, after trying to send what is queued within <paramref name="flush"/>.</summary>
    public static void Close(TimeSpan flush = default)
    {
        if (_uploader is { Started: true } && flush > TimeSpan.Zero && !_uploader.Flush(flush) && _queue!.Count > 0)
        {
            if (_uploader.LeftToAnother) Log.Info($"[events] events queued in '{_queue.FilePath}' are left to the other game on this folder to send");
            else Log.Warning($"[events] still queued at exit in '{_queue.FilePath}': {_queue.Count} (a later run sends them)");
        }
        _uploader?.Dispose();
        _uploader = null;
        _queue?.Dispose();
        _queue = null;
        _dataDir = null;
    }
}
