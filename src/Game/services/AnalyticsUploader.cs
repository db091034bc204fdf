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
/// uploader waits longer each time (<see cref="UploadTiming"/>), or as long as the endpoint's Retry-After asks.
/// One uploader per data folder sends at a time: it holds a lock file beside the queue, and another game on
/// the same folder leaves the queue (which its events join) to it, taking over once the lock is free. Each
/// event carries a unique id, so the server can ignore a batch resent after a lost answer.
/// </summary>
sealed class AnalyticsUploader : IDisposable
{
    public const int MaxBatch = 500;
    public const string KeyHeader = "X-Api-Key";
    public const string LockSuffix = ".upload-lock";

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
    TimeSpan? _retryAfter; // what the latest kept answer asked for
    DateTime _notBefore;   // no request before this, as the endpoint asked
    string? _keptAnswer; // the answer of the current run of kept batches, logged once
    FileStream? _lock;
    volatile bool _waitingForLock;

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

    /// <summary>Whether <see cref="Start"/> was called: without it nothing is ever sent.</summary>
    public bool Started
    {
        get { lock (_gate) return _started; }
    }

    /// <summary>True while another game on this data folder holds the upload and sends the queue.</summary>
    public bool LeftToAnother => _waitingForLock;

    /// <summary>
    /// Has the uploader try the whole queue now, backoff or not, and retry as the backoff and the endpoint's
    /// Retry-After allow until the queue is empty or <paramref name="timeout"/> is up; true when it emptied in time.
    /// </summary>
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
            bool flushing = serving > _flushServed;
            // A wake-up that is no flush (or a flush the endpoint asked to wait past) sends nothing early.
            var early = _notBefore - DateTime.UtcNow;
            bool delivered = false;
            var pause = early;
            if (early <= TimeSpan.Zero || (flushing && DateTime.UtcNow + early < deadline && !Sleep(early)))
            {
                delivered = SendAll();
                pause = delivered ? _timing.FlushInterval : NextPause();
                while (!delivered && flushing && DateTime.UtcNow + pause < deadline)
                {
                    if (Sleep(pause)) return;
                    delivered = SendAll();
                    pause = delivered ? _timing.FlushInterval : NextPause();
                }
            }
            if (_stopping) return;
            if (flushing)
            {
                lock (_gate)
                {
                    _flushServed = serving;
                    _flushDelivered = delivered;
                    Monitor.PulseAll(_gate);
                }
            }
            wait = pause > TimeSpan.Zero ? pause : _timing.FlushInterval;
        }
    }

    /// <summary>Waits, unless the uploader is stopped first (true).</summary>
    bool Sleep(TimeSpan length) => _cancel.Token.WaitHandle.WaitOne(length);

    /// <summary>The pause after a failed try: the backoff, one step longer, or the endpoint's Retry-After.</summary>
    TimeSpan NextPause()
    {
        if (_waitingForLock) return _timing.FlushInterval;
        _backoff = _timing.NextBackoff(_backoff);
        var pause = _timing.Pause(_backoff, Random.Shared.NextDouble(), _retryAfter);
        _notBefore = _retryAfter != null ? DateTime.UtcNow + pause : default;
        _retryAfter = null;
        return pause;
    }

    /// <summary>Sends until the queue is empty (true) or the endpoint cannot take a batch now (false).</summary>
    bool SendAll()
    {
        try
        {
            if (!HoldLock()) return false;
            while (!_stopping)
            {
                var batch = _queue.Peek(MaxBatch);
                if (batch.Count == 0)
                {
                    _backoff = TimeSpan.Zero;
                    _notBefore = default;
                    return true;
                }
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

    /// <summary>
    /// True when this uploader may send: it holds the folder's upload lock, or the queue is this run's
    /// alone (in memory), or no lock can be made there at all.
    /// </summary>
    bool HoldLock()
    {
        if (_lock != null || !_queue.OnDisk) return true;
        try
        {
            _lock = new FileStream(_queue.FilePath + LockSuffix, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            if (_waitingForLock) Log.Info($"[events] the other game on '{Path.GetDirectoryName(_queue.FilePath)}' let go of the upload; this one sends the queue now");
            _waitingForLock = false;
            return true;
        }
        catch (IOException) when (File.Exists(_queue.FilePath + LockSuffix))
        {
            if (!_waitingForLock) Log.Info($"[events] another game on '{Path.GetDirectoryName(_queue.FilePath)}' uploads the queue; this one leaves it to it");
            _waitingForLock = true;
            return false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder where no lock file can be made is one no second game writes to either.
            return true;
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
            _retryAfter = null;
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
            _retryAfter = response.Headers.RetryAfter switch
            {
                { Delta: { } delta } => delta,
                { Date: { } date } => date - DateTimeOffset.UtcNow,
                _ => null,
            };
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
        _lock?.Dispose();
        lock (_gate) Monitor.PulseAll(_gate);
    }
}
