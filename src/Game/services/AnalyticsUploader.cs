using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Sends the queue to the endpoint on its own thread, oldest first, in batches of at most
/// <see cref="MaxBatch"/>: <c>{"events":[...]}</c> posted as JSON. A batch leaves the queue only once the
/// endpoint has answered: 2xx accepts it, 5xx or 429 (or no answer) keeps it and the uploader waits
/// longer each time, any other answer is a rejection that is logged and drops the batch. Each event
/// carries a unique id, so the server can ignore a batch resent after a lost answer.
/// </summary>
sealed class AnalyticsUploader : IDisposable
{
    public const int MaxBatch = 500;
    public const string KeyHeader = "X-Api-Key";

    readonly AnalyticsQueue _queue;
    readonly Uri _endpoint;
    readonly UploadTiming _timing;
    readonly HttpClient _http;
    readonly Thread _thread;
    readonly AutoResetEvent _wake = new(false);
    readonly CancellationTokenSource _cancel = new();
    readonly object _gate = new();
    long _flushRequested, _flushServed;
    volatile bool _stopping;
    volatile string? _apiKey;
    TimeSpan _backoff;

    public AnalyticsUploader(AnalyticsQueue queue, Uri endpoint, UploadTiming timing)
    {
        _queue = queue;
        _endpoint = endpoint;
        _timing = timing;
        // A redirect is an answer like any other; following it could send the key somewhere else.
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = timing.RequestTimeout };
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics upload" };
        _thread.Start();
    }

    /// <summary>
    /// The product key, sent with each batch. Only to an https endpoint or one on this machine: over
    /// plain http anyone on the way could read it.
    /// </summary>
    public string? ApiKey
    {
        set => _apiKey = value;
    }

    public bool SendsKeyTo => _endpoint.Scheme == Uri.UriSchemeHttps || _endpoint.IsLoopback;

    /// <summary>Has the uploader try the whole queue now (backoff or not); true when that attempt ended in time.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long ticket;
        lock (_gate) ticket = ++_flushRequested;
        _wake.Set();
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_flushServed < ticket)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_thread.IsAlive) return false;
                Monitor.Wait(_gate, left);
            }
        }
        return true;
    }

    void Run()
    {
        var wait = TimeSpan.Zero;
        while (true)
        {
            _wake.WaitOne(wait);
            if (_stopping) return;
            long serving;
            lock (_gate) serving = _flushRequested;
            bool delivered = SendAll();
            lock (_gate)
            {
                _flushServed = serving;
                Monitor.PulseAll(_gate);
            }
            if (delivered) _backoff = TimeSpan.Zero;
            else _backoff = _backoff == TimeSpan.Zero ? _timing.FirstBackoff : Min(_backoff * 2, _timing.MaxBackoff);
            // Some spread, so many players coming back online do not all retry in the same second.
            wait = delivered ? _timing.FlushInterval : _backoff * (0.8 + 0.4 * Random.Shared.NextDouble());
        }
    }

    static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    /// <summary>Sends until the queue is empty (true) or the endpoint cannot take a batch now (false).</summary>
    bool SendAll()
    {
        try
        {
            while (!_stopping)
            {
                var batch = _queue.Peek(MaxBatch);
                if (batch.Count == 0) return true;
                if (!Send(batch)) return false;
                _queue.RemoveThrough(batch[^1].Seq);
            }
            return false;
        }
        catch (Exception ex)
        {
            Log.Error($"[events] upload failed: {ex.GetType().Name}: {ex.Message}");
            return false;
        }
    }

    /// <summary>True when the batch may leave the queue: accepted, or rejected for good.</summary>
    bool Send(List<QueuedEvent> batch)
    {
        var body = new StringBuilder(64 + batch.Count * 256).Append("{\"events\":[");
        for (int i = 0; i < batch.Count; i++) body.Append(i == 0 ? "" : ",").Append(batch[i].Json);
        body.Append("]}");
        using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint)
        {
            Content = new StringContent(body.ToString(), Encoding.UTF8, new MediaTypeHeaderValue("application/json")),
        };
        if (_apiKey is { } key && SendsKeyTo) request.Headers.Add(KeyHeader, key);
        HttpResponseMessage response;
        try { response = _http.Send(request, _cancel.Token); }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
        {
            return false; // offline or no answer: keep the batch
        }
        using (response)
        {
            int code = (int)response.StatusCode;
            if (code is >= 200 and < 300) return true;
            if (code >= 500 || response.StatusCode == HttpStatusCode.TooManyRequests) return false;
            Log.Warning($"[events] the analytics endpoint rejected {batch.Count} events with {code} {response.ReasonPhrase}; they are dropped");
            return true;
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _cancel.Cancel();
        _wake.Set();
        _thread.Join(_timing.RequestTimeout);
        _http.Dispose();
        lock (_gate) Monitor.PulseAll(_gate);
    }
}
