using System.Net;
using System.Text.Json;

namespace Plunge.Tests;

/// <summary>A real HTTP endpoint on 127.0.0.1 that records analytics batches and answers as scripted.</summary>
public sealed class EventCollector : IDisposable
{
    public sealed record Batch(int Status, string? ApiKey, JsonElement[] Events);

    readonly HttpListener _listener = new();
    readonly List<Batch> _batches = new();
    readonly Queue<int> _answers = new();
    readonly Task _loop;

    public EventCollector(int port)
    {
        Url = $"http://127.0.0.1:{port}/events";
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public string Url { get; }

    /// <summary>When set, a request without this X-Api-Key is answered 401 (and uses none of the scripted answers).</summary>
    public string? RequiredKey { get; set; }

    /// <summary>When set, every answer other than 200 carries this Retry-After, in seconds.</summary>
    public int? RetryAfterSeconds { get; set; }

    /// <summary>Where a 3xx answer points: by default another origin that does not exist.</summary>
    public string RedirectTo { get; set; } = "http://collector.invalid/events";

    /// <summary>Status codes for the next requests, in order; 200 after them.</summary>
    public void Answer(params int[] statuses)
    {
        lock (_batches) foreach (var s in statuses) _answers.Enqueue(s);
    }

    public Batch[] Batches
    {
        get { lock (_batches) return _batches.ToArray(); }
    }

    /// <summary>Events of the batches answered with 200, in arrival order.</summary>
    public JsonElement[] Accepted => Batches.Where(b => b.Status == 200).SelectMany(b => b.Events).ToArray();

    public bool WaitFor(Func<EventCollector, bool> condition, double seconds = 10)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition(this)) return true;
            Thread.Sleep(20);
        }
        return condition(this);
    }

    async Task Serve()
    {
        while (true)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            using var reader = new StreamReader(context.Request.InputStream);
            using var doc = JsonDocument.Parse(await reader.ReadToEndAsync());
            var events = doc.RootElement.GetProperty("events").EnumerateArray().Select(e => e.Clone()).ToArray();
            int status;
            string? key = context.Request.Headers["X-Api-Key"];
            lock (_batches)
            {
                status = RequiredKey != null && key != RequiredKey ? 401 : _answers.Count > 0 ? _answers.Dequeue() : 200;
                _batches.Add(new Batch(status, key, events));
            }
            context.Response.StatusCode = status;
            if (status != 200 && RetryAfterSeconds is { } after) context.Response.Headers["Retry-After"] = after.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (status is >= 300 and < 400) context.Response.RedirectLocation = RedirectTo;
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        // Close alone: after Stop, Close binds the port again to let go of it, and fails when another test took it.
        _listener.Close();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
