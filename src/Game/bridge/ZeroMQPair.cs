using System.Collections.Concurrent;
using System.Text;
using NetMQ;
using NetMQ.Sockets;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A text channel over one ZeroMQ PAIR socket, on TCP port 12345 unless told otherwise. A dedicated
/// worker thread does every socket operation; the main thread only enqueues outgoing strings and
/// drains incoming ones in <see cref="Update"/>. No restart: a new channel needs a new instance.
/// Whatever the peer sends, what the channel holds stays bounded: a message over
/// <see cref="MaxMessageBytes"/> is dropped as it arrives; once about four times that much text
/// waits in the incoming queue, the worker leaves further frames in the socket, which holds only a
/// few before the peer's sends wait in turn; <see cref="Update"/> hands over at most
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
    /// Frames the library holds, each way, before it stops reading from the peer or taking from
    /// the worker. The worker moves them at once unless a queue is full, so a few are plenty; an
    /// incoming one may be as large as the library's ceiling, four times <see cref="MaxMessageBytes"/>.
    /// </summary>
    const int HighWatermark = 4;

    /// <summary>
    /// How long a lost connection waits before it is made again. A PAIR peer turns away every
    /// connection that arrives before it has let go of the old one, which a learner busy between
    /// two reads does late, and a connection turned away stays open but dead; so come back well
    /// after the peer has had its turn, not at the library's 100 ms.
    /// </summary>
    static readonly TimeSpan ReconnectDelay = TimeSpan.FromSeconds(1);

    /// <summary>Messages at least this large count towards <see cref="CollectEveryBytes"/>.</summary>
    const int LargeMessageBytes = 1024 * 1024;

    const long CollectEveryBytes = 64L * 1024 * 1024;

    /// <summary>Bounds how long closing waits for frames already handed to the socket, so Stop always returns.</summary>
    static readonly TimeSpan Linger = TimeSpan.FromMilliseconds(100);

    // The library's global context is shared by every channel in the process; it is released
    // only when the last worker ends, so one channel closing never cuts off the others.
    static readonly Lock _libraryGate = new();
    static int _openChannels;
    static bool _pooledBuffers;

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
    bool _waitingLogged, _peerConnected;
    static int _monitors;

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
    /// never decoded, never queued. One over four times this is refused by the messaging library
    /// from its header alone, before its bytes are read, by closing the connection (which this
    /// side then makes again).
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
        _connectionCancelled = false;
        _connectionWorker.Start();
    }

    /// <summary>Asks the worker to end and waits for it: the rest of its current pass and its shutdown.</summary>
    public void Stop()
    {
        _connectionCancelled = true;
        if ((_connectionWorker.ThreadState & ThreadState.Unstarted) == 0) _connectionWorker.Join();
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
        AcquireLibrary();
        try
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
                    if (_peerConnected)
                    {
                        _peerConnected = false;
                        Log.Info("[zmq] learner gone");
                    }
                    Pause(ReconnectDelay);
                }
            }
            if (_failures > 1) Log.Error($"[zmq] channel on port {_port} failed {_failures - 1} more times after that");
        }
        finally
        {
            ReleaseLibrary();
        }
    }

    /// <summary>Waits, seeing the stop request within a few milliseconds.</summary>
    void Pause(TimeSpan length)
    {
        var until = DateTime.UtcNow + length;
        while (!_connectionCancelled && DateTime.UtcNow < until) Thread.Sleep(10);
    }

    void RunSocket()
    {
        using var socket = new PairSocket();
        socket.Options.ReceiveHighWatermark = HighWatermark;
        socket.Options.SendHighWatermark = HighWatermark;
        socket.Options.Linger = Linger;
        socket.Options.ReconnectInterval = ReconnectDelay;
        socket.Options.MaxMsgSize = 4L * MaxMessageBytes;
        // The socket's own connection events, read without waiting like its messages.
        string events = $"inproc://zmq-events-{Interlocked.Increment(ref _monitors)}";
        socket.Monitor(events, SocketEvents.Connected | SocketEvents.Accepted | SocketEvents.Disconnected);
        using var monitor = new PairSocket();
        monitor.Connect(events);
        string address = _createConnection ? BindAddress : "127.0.0.1";
        if (_createConnection)
        {
            if (BindAddress != "127.0.0.1")
                Log.Warning($"[zmq] binding port {_port} on {BindAddress}: reachable beyond this machine");
            socket.Bind($"tcp://{BindAddress}:{_port}");
        }
        else
        {
            socket.Connect($"tcp://127.0.0.1:{_port}");
        }
        if (!_waitingLogged)
        {
            _waitingLogged = true;
            Log.Info($"[zmq] waiting for a learner on {address}:{_port}");
        }

        // Polls without blocking or sleeping, so the stop request is seen within one pass.
        while (!_connectionCancelled)
        {
            while (monitor.TryReceiveFrameBytes(TimeSpan.Zero, out var report)) Report(report);

            bool moved = false;
            while (Interlocked.Read(ref _incomingCost) < QueueCostLimit && TryReceive(socket)) moved = true;

            // A message leaves the queue only once the socket took it: while no peer can take it
            // (bind mode before anyone connects) it waits at the head, order kept.
            while (_outgoingMessageQueue.TryPeek(out var outgoing) && socket.TrySendFrame(outgoing))
            {
                _outgoingMessageQueue.TryDequeue(out _);
                Interlocked.Add(ref _outgoingCost, -(outgoing.Length + MessageOverhead));
                moved = true;
            }
            if (!moved && YieldWhenIdle) Thread.Yield();
        }
        socket.Close();
        EndOversizeRun();
    }

    /// <summary>Logs a connection made or lost; an event's first four bytes say which.</summary>
    void Report(byte[] report)
    {
        if (report.Length < 4) return;
        var kind = (SocketEvents)BitConverter.ToInt32(report, 0);
        bool connected = kind is SocketEvents.Connected or SocketEvents.Accepted;
        if (kind is not (SocketEvents.Connected or SocketEvents.Accepted or SocketEvents.Disconnected) || connected == _peerConnected) return;
        _peerConnected = connected;
        Log.Info(connected ? "[zmq] learner connected" : "[zmq] learner gone");
    }

    /// <summary>Takes one frame off the socket, if there is one, and queues it unless it is too large.</summary>
    bool TryReceive(PairSocket socket)
    {
        var frame = new Msg();
        frame.InitEmpty();
        try
        {
            if (!socket.TryReceive(ref frame, TimeSpan.Zero)) return false;
            int size = frame.Size;
            if (size > MaxMessageBytes)
            {
                Interlocked.Increment(ref _droppedIncoming);
                // The first of a run is logged, the rest counted until a message gets through.
                if (_oversizeInARow++ == 0)
                    Log.Warning($"[zmq] dropped a message of {size} bytes from port {_port}: over the {MaxMessageBytes}-byte limit");
                return true;
            }
            string text = size == 0 ? "" : frame.GetString(Encoding.UTF8);
            CollectAfterLargeMessages(size);
            Interlocked.Add(ref _incomingCost, text.Length + MessageOverhead);
            _incomingMessageQueue.Enqueue(text);
            _arrived.Set();
            EndOversizeRun();
            return true;
        }
        finally
        {
            frame.Close();
        }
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

    static void AcquireLibrary()
    {
        lock (_libraryGate)
        {
            if (_openChannels++ > 0) return;
            // The portable managed socket implementation, chosen before the first socket exists.
            AsyncIO.ForceDotNet.Force();
            if (_pooledBuffers) return;
            // Reused frame buffers up to the largest message taken: a curve reply is a few hundred
            // kilobytes, a flooding peer's messages megabytes, and a fresh buffer per frame would
            // land on the large object heap each time.
            BufferPool.SetBufferManagerBufferPool(32 * 1024 * 1024, DefaultMaxMessageBytes);
            _pooledBuffers = true;
        }
    }

    static void ReleaseLibrary()
    {
        lock (_libraryGate)
        {
            if (--_openChannels > 0) return;
            try
            {
                NetMQConfig.Cleanup(block: true);
            }
            catch (Exception e)
            {
                Log.Error($"[zmq] releasing the messaging library failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
