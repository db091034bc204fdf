using System.Net.Http.Headers;
using System.Text;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Sends the queue to the endpoint on its own thread, oldest first, in batches of at most
/// <see cref="MaxBatch"/>: <c>{"events":[...]}</c> posted as JSON. Nothing is sent before <see cref="Start"/>
/// hands over the key. A batch leaves the queue only once the endpoint has answered: 2xx accepts it; 400,
/// 413 or 422 reject the payload itself, which drops the batch with a log line; any other answer (a
/// redirect, which is never followed, an auth or missing-endpoint answer, 5xx, 429, or none) keeps it and the
/// uploader waits longer each time. Each event carries a unique id, so the server can ignore a batch resent
/// after a lost answer.
/// </summary>
sealed class AnalyticsUploader : IDisposable
{
    public const int MaxBatch = 500;
    public const string KeyHeader = "X-Api-Key";

    readonly AnalyticsQueue _queue;
    readonly Uri _endpoint;
    readonly string _shownEndpoint;
    readonly UploadTiming _timing;
    readonly HttpClient _http;
    readonly Thread _thread;
    readonly AutoResetEvent _wake = new(false);
    readonly CancellationTokenSource _cancel = new();
    readonly object _gate = new();
    long _flushRequested, _flushServed;
    DateTime _flushDeadline;
    bool _flushDelivered, _started;
    volatile bool _stopping;
    volatile string? _apiKey;
    TimeSpan _backoff;
    string? _keptAnswer; // the answer of the current run of kept batches, logged once

    public AnalyticsUploader(AnalyticsQueue queue, Uri endpoint, UploadTiming timing)
    {
        _queue = queue;
        _endpoint = endpoint;
        _shownEndpoint = AnalyticsSettings.Redact(endpoint.OriginalString);
        _timing = timing;
        // No redirects: one could send the key elsewhere. A proxy only inside TLS: over plain http it reads the key.
        var handler = new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = endpoint.Scheme == Uri.UriSchemeHttps };
        _http = new HttpClient(handler) { Timeout = timing.RequestTimeout };
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics upload" };
    }

    /// <summary>
    /// Starts uploading, with the product key (or none) on every batch from the first; a later call only changes
    /// the key. The key goes only to an https endpoint or one on this machine: over plain http anyone on the way
    /// could read it.
    /// </summary>
    public void Start(string? apiKey)
    {
        _apiKey = apiKey;
        lock (_gate)
        {
            if (_started || _stopping) return;
            _started = true;
        }
        _thread.Start();
    }

    public bool SendsKeyTo => _endpoint.Scheme == Uri.UriSchemeHttps || _endpoint.IsLoopback;

    /// <summary>Has the uploader try the whole queue now (backoff or not), retrying shortly until it is empty; true when it emptied in time.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long ticket;
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            ticket = ++_flushRequested;
            _flushDeadline = deadline;
        }
        _wake.Set();
        lock (_gate)
        {
            while (_flushServed < ticket)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !_thread.IsAlive) return false;
                Monitor.Wait(_gate, left);
            }
            return _flushDelivered;
        }
    }

    void Run()
    {
        var wait = TimeSpan.Zero;
        while (true)
        {
            _wake.WaitOne(wait);
            if (_stopping) return;
            long serving;
            DateTime deadline;
            lock (_gate)
            {
                serving = _flushRequested;
                deadline = _flushDeadline;
            }
            bool delivered = SendAll();
            while (!delivered && serving > _flushServed && DateTime.UtcNow + _timing.FlushRetry < deadline)
            {
                if (_cancel.Token.WaitHandle.WaitOne(_timing.FlushRetry)) return;
                delivered = SendAll();
            }
            lock (_gate)
            {
                _flushServed = serving;
                _flushDelivered = delivered;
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

    /// <summary>True when the batch may leave the queue: accepted, or its payload rejected.</summary>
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
            if (_stopping) return false;
            string none = "no answer: " + ex.Message;
            _queue.RecordAnswer(none);
            return Kept(none, "the events stay queued");
        }
        using (response)
        {
            int code = (int)response.StatusCode;
            string answer = $"{code} {response.ReasonPhrase}".TrimEnd();
            _queue.RecordAnswer(answer);
            if (code is >= 200 and < 300)
            {
                _keptAnswer = null;
                return true;
            }
            if (code is 400 or 413 or 422)
            {
                Log.Warning($"[events] the analytics endpoint '{_shownEndpoint}' refused a batch as malformed ({answer}): {batch.Count} events dropped");
                return true;
            }
            return Kept(answer, code is >= 300 and < 400 ? "a redirect is not followed; the events stay queued" : "the events stay queued");
        }
    }

    bool Kept(string answer, string consequence)
    {
        if (answer != _keptAnswer)
            Log.Warning($"[events] analytics endpoint '{_shownEndpoint}': {answer}; {consequence}, to be retried");
        _keptAnswer = answer;
        return false;
    }

    public void Dispose()
    {
        _stopping = true;
        _cancel.Cancel();
        _wake.Set();
        if (_thread.IsAlive) _thread.Join(_timing.RequestTimeout);
        _http.Dispose();
        lock (_gate) Monitor.PulseAll(_gate);
    }
}
