using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A text channel to one ZeroMQ PAIR peer, on TCP port 12345 unless told otherwise, speaking the ZeroMQ
/// wire protocol (ZMTP 3, no security, one frame a message) itself. A dedicated worker thread does every
/// socket operation, on non-blocking sockets that allocate nothing while idle or reconnecting; the main
/// thread only enqueues outgoing strings and drains incoming ones in <see cref="Update"/>. No restart: a
/// new channel needs a new instance.
/// Whatever the peer sends, what the channel holds stays bounded: a message over
/// <see cref="MaxMessageBytes"/> is dropped as it arrives; once about four times that much text
/// waits in the incoming queue, the worker stops reading the connection, so the kernel's buffers fill
/// and the peer's sends wait in turn; <see cref="Update"/> hands over at most
/// <see cref="MaxMessagesPerUpdate"/> messages and about <see cref="MaxCharsPerUpdate"/> characters,
/// and none while as much text waits to go out (a peer that does not read its replies is not sent
/// more). A worker that fails logs it and starts again a second later, until the channel is stopped.
/// </summary>
public sealed class ZeroMQPair
{
    public delegate void MessageDelegate(string message);

    public const int DefaultPort = 12345;

    /// <summary>Far above any legitimate learner message (a curve reply is a few hundred kilobytes).</summary>
    public const int DefaultMaxMessageBytes = 4 * 1024 * 1024;

    public const int DefaultMaxMessagesPerUpdate = 64;

    /// <summary>A frame's share of incoming text: a few well-behaved requests, a fraction of a hostile one.</summary>
    public const int DefaultMaxCharsPerUpdate = 256 * 1024;

    /// <summary>What a queued message costs beyond its characters (string and queue bookkeeping), so a flood of empty ones is bounded too.</summary>
    const int MessageOverhead = 64;

    /// <summary>
    /// How long a lost connection waits before it is made again. A PAIR peer turns away every
    /// connection that arrives before it has let go of the old one, which a learner busy between
    /// two reads does late, and a connection turned away stays open but dead; so come back well
    /// after the peer has had its turn, not at libzmq's 100 ms.
    /// </summary>
    static readonly TimeSpan ReconnectDelay = TimeSpan.FromSeconds(1);

    static readonly long ReconnectTicks = (long)(ReconnectDelay.TotalSeconds * Stopwatch.Frequency);

    /// <summary>Messages at least this large count towards <see cref="CollectEveryBytes"/>.</summary>
    const int LargeMessageBytes = 1024 * 1024;

    const long CollectEveryBytes = 64L * 1024 * 1024;

    /// <summary>Bounds how long closing waits for frames already handed to the socket, so Stop always returns.</summary>
    static readonly TimeSpan Linger = TimeSpan.FromMilliseconds(100);

    readonly MessageDelegate _messageDelegate;
    readonly ConcurrentQueue<string> _incomingMessageQueue = new();
    readonly ConcurrentQueue<string> _outgoingMessageQueue = new();
    readonly Thread _connectionWorker;
    readonly ManualResetEventSlim _arrived = new(false);
    volatile bool _connectionCancelled;
    readonly bool _createConnection;
    readonly int _port;
    // Characters (plus overhead) waiting in the incoming queue, added by the worker and taken off
    // by Update, and in the outgoing one, added by Send and taken off by the worker.
    long _incomingCost;
    long _outgoingCost;
    int _droppedIncoming;
    int _oversizeInARow;
    int _failures;
    long _largeSinceCollection;
    // Text handed over and sent in the current Update (main thread only): a reply's cost counts too.
    long _spent;
    bool _waitingLogged;
    // The worker's connection: the listening socket (bind mode), the connection (-1: none), whether it is
    // still being made, whether the peer has said it is a PAIR socket, and when the next attempt may start.
    int _listener = -1, _connection = -1;
    bool _connecting, _peerReady;
    long _nextAttempt;
    long _handshakeDue;
    int _refused;
    ZmtpFrameReader _reader = null!; // made at Start, once the limit is known
    readonly ZmtpFrameWriter _writer = new();

    public ZeroMQPair(MessageDelegate messageDelegate, bool createConnection, int port = DefaultPort)
    {
        _messageDelegate = messageDelegate;
        _createConnection = createConnection;
        _port = port;
        _connectionWorker = new Thread(ConnectionWork) { IsBackground = true, Name = "ZeroMQPair worker" };
    }

    /// <summary>
    /// The interface bind mode listens on. Loopback unless widened on purpose (for example "*"
    /// for all interfaces): the peer is not authenticated, so it should not be reachable from
    /// other machines by default.
    /// </summary>
    public string BindAddress { get; init; } = "127.0.0.1";

    /// <summary>
    /// A message larger than this (in bytes, as it arrives) is dropped by the worker with a log line:
    /// skipped unread as it streams past, never decoded, never queued. One over four times this is
    /// refused from its header alone by closing the connection (which this side then makes again).
    /// </summary>
    public int MaxMessageBytes { get; init; } = DefaultMaxMessageBytes;

    /// <summary>
    /// A pass that moved nothing gives the core to any other thread that is waiting for one: for a host that
    /// runs many channels side by side (one game per core), where a worker spinning at full speed starves them.
    /// </summary>
    public bool YieldWhenIdle { get; init; }

    /// <summary>How many messages one <see cref="Update"/> hands over at most; the rest wait for the next, in order.</summary>
    public int MaxMessagesPerUpdate { get; init; } = DefaultMaxMessagesPerUpdate;

    /// <summary>
    /// The text one <see cref="Update"/> handles (characters handed over and replies sent meanwhile, each
    /// message's overhead included): once it is reached, the rest wait for the next, in order. The first
    /// message of an update is always handed over, so one larger than this still arrives, alone in its frame.
    /// </summary>
    public int MaxCharsPerUpdate { get; init; } = DefaultMaxCharsPerUpdate;

    /// <summary>While true, <see cref="Update"/> hands over nothing: the handler is still busy with an earlier message.</summary>
    public Func<bool>? Holding { get; init; }

    /// <summary>
    /// How long a connection may take to greet and say who it is (libzmq's own default): a peer that connects and
    /// stays silent would otherwise hold the one place a learner has.
    /// </summary>
    public TimeSpan HandshakeTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Messages the worker has queued that <see cref="Update"/> has not handed over yet.</summary>
    internal int PendingIncoming => _incomingMessageQueue.Count;

    /// <summary>
    /// Waits up to <paramref name="timeout"/> for an incoming message, for a host that has nothing to do until one
    /// comes; true when one is queued.
    /// </summary>
    public bool WaitForIncoming(TimeSpan timeout)
    {
        _arrived.Reset();
        return !_incomingMessageQueue.IsEmpty || _arrived.Wait(timeout);
    }

    /// <summary>Messages sent that the worker has not handed to the socket yet.</summary>
    internal int PendingOutgoing => _outgoingMessageQueue.Count;

    /// <summary>Messages the worker dropped for being too large.</summary>
    internal int DroppedIncoming => Volatile.Read(ref _droppedIncoming);

    long QueueCostLimit => 4L * MaxMessageBytes;

    public void Start()
    {
        _reader = new ZmtpFrameReader(MaxMessageBytes);
        _connectionCancelled = false;
        _connectionWorker.Start();
    }

    /// <summary>Asks the worker to end and waits for it: the rest of its current pass and its shutdown.</summary>
    public void Stop()
    {
        _connectionCancelled = true;
        if ((_connectionWorker.ThreadState & System.Threading.ThreadState.Unstarted) == 0) _connectionWorker.Join();
        _arrived.Dispose();
    }

    public void Send(string message)
    {
        _spent += message.Length + MessageOverhead;
        Interlocked.Add(ref _outgoingCost, message.Length + MessageOverhead);
        _outgoingMessageQueue.Enqueue(message);
    }

    /// <summary>
    /// Hands the queued incoming messages to the callback, oldest first: at most
    /// <see cref="MaxMessagesPerUpdate"/> and <see cref="MaxCharsPerUpdate"/>, only while the
    /// outgoing queue is not full and the handler is not <see cref="Holding"/>.
    /// </summary>
    public void Update()
    {
        _spent = 0;
        for (int handled = 0;
             handled < MaxMessagesPerUpdate && _spent < MaxCharsPerUpdate
                 && Interlocked.Read(ref _outgoingCost) < QueueCostLimit && Holding?.Invoke() != true
                 && _incomingMessageQueue.TryDequeue(out var message);
             handled++)
        {
            int cost = message.Length + MessageOverhead;
            _spent += cost;
            Interlocked.Add(ref _incomingCost, -cost);
            _messageDelegate(message);
        }
    }

    void ConnectionWork()
    {
        while (!_connectionCancelled)
        {
            try
            {
                RunSocket();
            }
            catch (Exception e)
            {
                // Whatever failed (a taken port, memory running out), the channel comes back; the
                // main thread is never told. The first failure is logged, the rest counted.
                if (_failures++ == 0)
                    Log.Error($"[zmq] channel on port {_port} failed: {e.GetType().Name}: {e.Message}; starting it again every {ReconnectDelay.TotalSeconds:0} s");
                Pause(ReconnectDelay);
            }
        }
        if (_failures > 1) Log.Error($"[zmq] channel on port {_port} failed {_failures - 1} more times after that");
        if (_refused > 1) Log.Warning($"[zmq] closed {_refused - 1} more connections on port {_port} after that");
    }

    /// <summary>Waits, seeing the stop request within a few milliseconds.</summary>
    void Pause(TimeSpan length)
    {
        var until = DateTime.UtcNow + length;
        while (!_connectionCancelled && DateTime.UtcNow < until) Thread.Sleep(10);
    }

    void RunSocket()
    {
        try
        {
            if (_createConnection)
            {
                uint address = NonBlockingTcp.ParseAddress(BindAddress);
                if (BindAddress != "127.0.0.1")
                    Log.Warning($"[zmq] binding port {_port} on {BindAddress}: reachable beyond this machine");
                _listener = NonBlockingTcp.Listen(address, _port);
            }
            if (!_waitingLogged)
            {
                _waitingLogged = true;
                Log.Info($"[zmq] waiting for a learner on {(_createConnection ? BindAddress : "127.0.0.1")}:{_port}");
            }

            // Polls without blocking or sleeping, so the stop request is seen within one pass.
            while (!_connectionCancelled)
            {
                bool moved = _connection < 0 ? Open() : _connecting ? FinishConnecting() : Pump();
                if (_connection >= 0 && !_connecting && !_peerReady && Stopwatch.GetTimestamp() > _handshakeDue)
                    Refuse($"it did not greet and say who it is within {HandshakeTimeout.TotalSeconds:0.#} s");
                if (_listener >= 0 && _connection >= 0) TurnAwayAnother();
                if (!moved && YieldWhenIdle) Thread.Yield();
            }
            FlushBeforeClosing();
        }
        finally
        {
            // A learner is gone when the worker failed under it, not when the channel was stopped.
            CloseConnection(tell: !_connectionCancelled);
            if (_listener >= 0) NonBlockingTcp.Close(_listener);
            _listener = -1;
            EndOversizeRun();
        }
    }

    /// <summary>Takes a waiting connection (bind mode) or, at most once a <see cref="ReconnectDelay"/>, starts one.</summary>
    bool Open()
    {
        if (_listener >= 0)
        {
            int accepted = NonBlockingTcp.Accept(_listener);
            if (accepted < 0) return false;
            Begin(accepted);
            return true;
        }
        long now = Stopwatch.GetTimestamp();
        if (now < _nextAttempt) return false;
        _nextAttempt = now + ReconnectTicks;
        int fd = NonBlockingTcp.BeginConnect(_port);
        if (fd < 0) return false;
        _connection = fd;
        _connecting = true;
        return true;
    }

    bool FinishConnecting()
    {
        switch (NonBlockingTcp.Finish(_connection))
        {
            case NonBlockingTcp.ConnectState.Pending: return false;
            case NonBlockingTcp.ConnectState.Connected: Begin(_connection); return true;
            default: CloseConnection(tell: false); return false;
        }
    }

    void Begin(int fd)
    {
        _connection = fd;
        _connecting = false;
        _handshakeDue = Stopwatch.GetTimestamp() + (long)(HandshakeTimeout.TotalSeconds * Stopwatch.Frequency);
        _reader.Reset();
        _writer.Reset();
    }

    /// <summary>One pass over a connection: reads while the incoming queue has room, then writes what waits.</summary>
    bool Pump()
    {
        bool moved = false;
        while (Interlocked.Read(ref _incomingCost) < QueueCostLimit)
        {
            var item = _reader.Next(out var body, out long size);
            if (item == ZmtpFrameReader.Item.None)
            {
                int read = _reader.Fill(_connection);
                if (read == NonBlockingTcp.WouldBlock) break;
                if (read <= 0)
                {
                    CloseConnection(tell: true);
                    return true;
                }
                moved = true;
                continue;
            }
            moved = true;
            if (!Take(item, body, size)) return true;
        }

        // A message leaves the queue only once the connection takes it: while there is none, or before
        // the peer has said who it is, it waits at the head, order kept.
        while (true)
        {
            if (_peerReady && _writer.CanBegin && _outgoingMessageQueue.TryDequeue(out var outgoing))
            {
                Interlocked.Add(ref _outgoingCost, -(outgoing.Length + MessageOverhead));
                _writer.Begin(outgoing);
                moved = true;
            }
            if (!_writer.Flush(_connection, out bool failed))
            {
                if (failed) CloseConnection(tell: true);
                return moved || failed;
            }
            moved = true;
        }
    }

    /// <summary>Acts on one item the peer sent; false when it ended the connection.</summary>
    bool Take(ZmtpFrameReader.Item item, ReadOnlySpan<byte> body, long size)
    {
        switch (item)
        {
            case ZmtpFrameReader.Item.Greeting:
                if (body[0] != 0xFF || (body[9] & 1) == 0 || body[10] < 3) return Refuse("it does not speak ZeroMQ 3");
                if (!body.Slice(12, 20).SequenceEqual("NULL\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0\0"u8))
                    return Refuse($"it asks for the {Encoding.ASCII.GetString(body.Slice(12, 20)).TrimEnd('\0')} security mechanism, not NULL");
                return true;
            case ZmtpFrameReader.Item.Command:
                return TakeCommand(body);
            case ZmtpFrameReader.Item.Message:
                if (!_peerReady) return Refuse("it sent a message before READY");
                Queue(body);
                return true;
            case ZmtpFrameReader.Item.Dropped:
                Interlocked.Increment(ref _droppedIncoming);
                // The first of a run is logged, the rest counted until a message gets through.
                if (_oversizeInARow++ == 0)
                    Log.Warning($"[zmq] dropped a message of {size} bytes from port {_port}: over the {MaxMessageBytes}-byte limit");
                return true;
            default:
                return Refuse($"a frame of {size} bytes, over four times the {MaxMessageBytes}-byte limit");
        }
    }

    bool TakeCommand(ReadOnlySpan<byte> body)
    {
        if (body.Length == 0 || body[0] + 1 > body.Length) return Refuse("it sent a malformed command");
        var name = body.Slice(1, body[0]);
        var rest = body[(1 + body[0])..];
        if (_peerReady)
        {
            // Anything else (a late READY, an unknown command) changes nothing.
            if (name.SequenceEqual("PING"u8) && rest.Length >= 2) _writer.Pong(rest[2..]);
            return true;
        }
        if (name.SequenceEqual("ERROR"u8))
            return Refuse($"it said: {Encoding.ASCII.GetString(rest.Length > 0 ? rest.Slice(1, Math.Min(rest[0], rest.Length - 1)) : rest)}");
        if (!name.SequenceEqual("READY"u8)) return Refuse($"it sent {Encoding.ASCII.GetString(name)} before READY");
        var socketType = ZmtpProperty(rest, "Socket-Type"u8);
        if (!socketType.SequenceEqual("PAIR"u8))
            return Refuse($"its socket type is {(socketType.IsEmpty ? "not given" : Encoding.ASCII.GetString(socketType))}, not PAIR");
        _peerReady = true;
        Log.Info("[zmq] learner connected");
        return true;
    }

    /// <summary>The value of a READY property (names match whatever their case), empty when it is missing or malformed.</summary>
    static ReadOnlySpan<byte> ZmtpProperty(ReadOnlySpan<byte> properties, ReadOnlySpan<byte> wanted)
    {
        while (properties.Length > 0)
        {
            int nameLength = properties[0];
            if (properties.Length < 1 + nameLength + 4) break;
            var name = properties.Slice(1, nameLength);
            uint valueLength = BinaryPrimitives.ReadUInt32BigEndian(properties.Slice(1 + nameLength, 4));
            properties = properties[(5 + nameLength)..];
            if (valueLength > (uint)properties.Length) break;
            if (Ascii.EqualsIgnoreCase(name, wanted)) return properties[..(int)valueLength];
            properties = properties[(int)valueLength..];
        }
        return default;
    }

    /// <summary>Ends a connection whose peer broke the protocol: the first is logged, the rest counted.</summary>
    bool Refuse(string reason)
    {
        if (_refused++ == 0) Log.Warning($"[zmq] closed a connection on port {_port}: {reason}");
        CloseConnection(tell: true);
        return false;
    }

    /// <summary>One learner at a time, as a PAIR peer does: another is let in and closed at once.</summary>
    void TurnAwayAnother()
    {
        int another = NonBlockingTcp.Accept(_listener);
        if (another < 0) return;
        NonBlockingTcp.Close(another);
        if (_refused++ == 0) Log.Warning($"[zmq] closed a connection on port {_port}: a second learner while one is connected");
    }

    /// <summary>Gives what is already written a bounded time to reach the socket, so Stop always returns.</summary>
    void FlushBeforeClosing()
    {
        if (_connection < 0 || _connecting) return;
        long until = Stopwatch.GetTimestamp() + (long)(Linger.TotalSeconds * Stopwatch.Frequency);
        while (!_writer.Empty && Stopwatch.GetTimestamp() < until)
        {
            _writer.Flush(_connection, out bool failed);
            if (failed) return;
            Thread.Sleep(1);
        }
    }

    void CloseConnection(bool tell)
    {
        if (_connection < 0) return;
        NonBlockingTcp.Close(_connection);
        _connection = -1;
        _connecting = false;
        // The next connection is made a full delay after this one is lost.
        _nextAttempt = Stopwatch.GetTimestamp() + ReconnectTicks;
        _reader.Reset();
        if (_peerReady && tell) Log.Info("[zmq] learner gone");
        _peerReady = false;
    }

    void Queue(ReadOnlySpan<byte> body)
    {
        string text = body.IsEmpty ? "" : Encoding.UTF8.GetString(body);
        CollectAfterLargeMessages(body.Length);
        Interlocked.Add(ref _incomingCost, text.Length + MessageOverhead);
        _incomingMessageQueue.Enqueue(text);
        _arrived.Set();
        EndOversizeRun();
    }

    /// <summary>
    /// A peer sending megabyte messages fast makes garbage faster than the collector's own pace frees it
    /// (hundreds of megabytes a second of large strings); after every 64 MiB of such messages the worker
    /// asks for a background collection, so the game's memory follows what it holds, not what it was sent.
    /// </summary>
    void CollectAfterLargeMessages(int size)
    {
        if (size < LargeMessageBytes) return;
        _largeSinceCollection += size;
        if (_largeSinceCollection < CollectEveryBytes) return;
        _largeSinceCollection = 0;
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    void EndOversizeRun()
    {
        if (_oversizeInARow > 1) Log.Warning($"[zmq] messages over the {MaxMessageBytes}-byte limit dropped: {_oversizeInARow} in a row");
        _oversizeInARow = 0;
    }
}
