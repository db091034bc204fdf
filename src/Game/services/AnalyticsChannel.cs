using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The one queue and uploader both analytics clients hand their events to, opened for the running
/// game's data folder. One per game: it outlives scene loads. The executable closes it with
/// <see cref="ExitFlush"/> before its log closes; other hosts get the same at process exit.
/// </summary>
public static class AnalyticsChannel
{
    public const string QueueFileName = "analytics.db";
    public static readonly TimeSpan ExitFlush = TimeSpan.FromSeconds(3);

    sealed class State
    {
        public AnalyticsQueue? Queue;
        public AnalyticsUploader? Uploader;
        public string? DataDir;
        public bool PlainHttpWarned;
        // One writer and buffer for every event: queueing one makes only its id and its text.
        public readonly ArrayBufferWriter<byte> Body = new(1024);
        public readonly Utf8JsonWriter Writer;

        public State() => Writer = new Utf8JsonWriter(Body);
    }

    // The channels open in this process, closed at its exit whichever thread opened them.
    static readonly List<State> _open = new();
    static bool _exitHooked;

    static State S => (Runtime.Current ?? throw new InvalidOperationException("analytics need a running scene")).Service<State>();

    /// <summary>Upload pacing; tests shorten it.</summary>
    internal static UploadTiming Timing { get; set; } = UploadTiming.Default;

    internal static AnalyticsQueue? Queue => S.Queue;

    /// <summary>Opens the queue in the running game's data folder; false, doing nothing, when it is open already.</summary>
    public static bool Open()
    {
        string dataDir = (Runtime.Current ?? throw new InvalidOperationException("analytics need a running scene")).DataDir;
        var s = S;
        if (s.Queue != null && s.DataDir == dataDir) return false;
        Close(s, default);
        s.DataDir = dataDir;
        var queue = s.Queue = AnalyticsQueue.Open(Path.Combine(dataDir, QueueFileName));
        string? text = AnalyticsSettings.EndpointText;
        if (text == null)
            Log.Info($"[events] no analytics endpoint set ({AnalyticsSettings.UrlVariable} or --analytics-url); events stay queued in '{queue.FilePath}'");
        else if (!Uri.TryCreate(text, UriKind.Absolute, out var endpoint) || endpoint.Scheme is not ("http" or "https"))
            Log.Warning($"[events] the analytics endpoint '{AnalyticsSettings.Redact(text)}' is not an http or https URL; events stay queued in '{queue.FilePath}'");
        else
            s.Uploader = new AnalyticsUploader(queue, endpoint, Timing);
        s.PlainHttpWarned = false;
        lock (_open)
        {
            _open.Add(s);
            if (!_exitHooked)
            {
                _exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => CloseAll(ExitFlush);
            }
        }
        return true;
    }

    /// <summary>Starts the uploads with the product key; with none (null) the events stay queued, for a run that has one.</summary>
    public static void SetApiKey(string? key)
    {
        var s = S;
        if (s.Uploader == null || key == null) return;
        s.Uploader.Start(key);
        if (key != null && !s.Uploader.SendsKeyTo && !s.PlainHttpWarned)
        {
            s.PlainHttpWarned = true;
            Log.Warning("[events] the analytics endpoint is plain http on another machine; the product key is not sent to it");
        }
    }

    /// <summary>Queues one event: a unique id, the client, the event's own fields and the time it happened.</summary>
    public static void Enqueue(string client, string name, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        var s = S;
        if (s.Queue == null)
        {
            Log.Warning($"[events] '{name}' reported before the analytics were initialised; dropped");
            return;
        }
        string id = Guid.NewGuid().ToString("N");
        s.Queue.Append(id, Body(s, id, client, name, fields));
    }

    /// <summary>
    /// The event writer's one-time costs (the JSON writer and its encoder, an id, a time), paid on an event
    /// that goes nowhere, so that a thread can take them off a level's first event.
    /// </summary>
    public static void PayStartCosts()
    {
        KeyValuePair<string, object?>[] fields =
            [new("level", 1), new("step", "start"), new("properties", new Dictionary<string, object> { ["level_last"] = 0, ["reg_day"] = "" })];
        Body(new State(), Guid.NewGuid().ToString("N"), "start", "start", fields);
    }

    static string Body(State s, string id, string client, string name, IEnumerable<KeyValuePair<string, object?>> fields)
    {
        Span<char> time = stackalloc char[40];
        DateTime.UtcNow.TryFormat(time, out int timeLength, "O", CultureInfo.InvariantCulture);
        var writer = s.Writer;
        s.Body.ResetWrittenCount();
        writer.Reset(s.Body);
        writer.WriteStartObject();
        writer.WriteString("id", id);
        writer.WriteString("client", client);
        writer.WriteString("name", name);
        writer.WriteString("time", time[..timeLength]);
        foreach (var (key, value) in fields)
        {
            writer.WritePropertyName(key);
            Write(writer, value);
        }
        writer.WriteEndObject();
        writer.Flush();
        return Encoding.UTF8.GetString(s.Body.WrittenSpan);
    }

    /// <summary>The value as the serializer writes it; the kinds events carry without asking it.</summary>
    static void Write(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNullValue(); break;
            case string text: writer.WriteStringValue(text); break;
            case int number: writer.WriteNumberValue(number); break;
            case Dictionary<string, object> map:
                writer.WriteStartObject();
                foreach (var (key, item) in map)
                {
                    writer.WritePropertyName(key);
                    Write(writer, item);
                }
                writer.WriteEndObject();
                break;
            default: JsonSerializer.Serialize(writer, value, value.GetType()); break;
        }
    }

    /// <summary>Stops the running game's uploads, after trying to send what is queued within <paramref name="flush"/>.</summary>
    public static void Close(TimeSpan flush = default)
    {
        if (Runtime.Current is { } game) Close(game.Service<State>(), flush);
    }

    /// <summary><see cref="Close"/> for every game's channel still open, the running one's or not.</summary>
    public static void CloseAll(TimeSpan flush)
    {
        State[] open;
        lock (_open) open = _open.ToArray();
        foreach (var s in open) Close(s, flush);
    }

    static void Close(State s, TimeSpan flush)
    {
        lock (_open) _open.Remove(s);
        if (s.Uploader is { Started: true } && flush > TimeSpan.Zero && !s.Uploader.Flush(flush) && s.Queue!.Count > 0)
        {
            if (s.Uploader.LeftToAnother) Log.Info($"[events] events queued in '{s.Queue.FilePath}' are left to the other game on this folder to send");
            else Log.Warning($"[events] still queued at exit in '{s.Queue.FilePath}': {s.Queue.Count} (a later run sends them)");
        }
        s.Uploader?.Dispose();
        s.Uploader = null;
        s.Queue?.Dispose();
        s.Queue = null;
        s.DataDir = null;
    }
}
