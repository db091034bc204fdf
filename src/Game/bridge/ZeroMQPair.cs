using System.Collections.Concurrent;
using NetMQ;
using NetMQ.Sockets;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A text channel over one ZeroMQ PAIR socket, on TCP port 12345 unless told otherwise. A dedicated
/// worker thread does every socket operation; the main thread only enqueues outgoing strings and
/// drains incoming ones in <see cref="Update"/>. No restart: a new channel needs a new instance.
/// </summary>
public sealed class ZeroMQPair
{
    public delegate void MessageDelegate(string message);

    public const int DefaultPort = 12345;

    /// <summary>Bounds how long closing waits for frames already handed to the socket, so Stop always returns.</summary>
    static readonly TimeSpan Linger = TimeSpan.FromMilliseconds(100);

    // The library's global context is shared by every channel in the process; it is released
    // only when the last worker ends, so one channel closing never cuts off the others.
    static readonly object _libraryGate = new();
    static int _openChannels;
    static bool _pooledBuffers;

    readonly MessageDelegate _messageDelegate;
    readonly ConcurrentQueue<string> _incomingMessageQueue = new();
    readonly ConcurrentQueue<string> _outgoingMessageQueue = new();
    readonly Thread _connectionWorker;
    volatile bool _connectionCancelled;
    readonly bool _createConnection;
    readonly int _port;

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

    /// <summary>Messages the worker has queued that <see cref="Update"/> has not handed over yet.</summary>
    internal int PendingIncoming => _incomingMessageQueue.Count;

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

    public void Send(string message) => _outgoingMessageQueue.Enqueue(message);

    /// <summary>Hands every queued incoming message to the callback, oldest first.</summary>
    public void Update()
    {
        while (!_incomingMessageQueue.IsEmpty && _incomingMessageQueue.TryDequeue(out var message))
            _messageDelegate(message);
    }

    void ConnectionWork()
    {
        AcquireLibrary();
        try
        {
            RunSocket();
        }
        catch (Exception e)
        {
            // The channel goes silent; the main thread is never told and keeps running.
            Log.Error($"[zmq] channel on port {_port} ended: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            ReleaseLibrary();
        }
    }

    void RunSocket()
    {
        using var socket = new PairSocket();
        socket.Options.ReceiveHighWatermark = 1000;
        socket.Options.Linger = Linger;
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

        // Polls without blocking or sleeping, so the stop request is seen within one pass.
        while (!_connectionCancelled)
        {
            while (socket.TryReceiveFrameString(out var received))
                _incomingMessageQueue.Enqueue(received);

            // A message leaves the queue only once the socket took it: while no peer can take it
            // (bind mode before anyone connects) it waits at the head, order kept.
            while (_outgoingMessageQueue.TryPeek(out var outgoing) && socket.TrySendFrame(outgoing))
                _outgoingMessageQueue.TryDequeue(out _);
        }
        socket.Close();
    }

    static void AcquireLibrary()
    {
        lock (_libraryGate)
        {
            if (_openChannels++ > 0) return;
            // The portable managed socket implementation, chosen before the first socket exists.
            AsyncIO.ForceDotNet.Force();
            if (_pooledBuffers) return;
            // Reused frame buffers: a curve reply is a few hundred kilobytes, and a fresh buffer
            // per frame would land on the large object heap each time.
            BufferPool.SetBufferManagerBufferPool(32 * 1024 * 1024, 2 * 1024 * 1024);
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
