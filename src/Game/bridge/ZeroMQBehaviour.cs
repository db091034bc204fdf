using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A scene component that owns one channel in connect mode: opened on its first frame, pumped every
/// frame, closed (worker joined) when it is destroyed. Subclasses handle the messages.
/// </summary>
public abstract class ZeroMQBehaviour : Behaviour
{
    /// <summary>The learner's port on this machine (by default <see cref="LearnerPort.Current"/>); read when the channel opens.</summary>
    public int port = LearnerPort.Current;

    /// <summary>A larger incoming message is dropped with a log line (see <see cref="ZeroMQPair.MaxMessageBytes"/>).</summary>
    public int maxMessageBytes = ZeroMQPair.DefaultMaxMessageBytes;

    /// <summary>At most this many incoming messages are handled a frame; the rest wait, in order.</summary>
    public int maxMessagesPerFrame = ZeroMQPair.DefaultMaxMessagesPerUpdate;

    /// <summary>Incoming text handled a frame (see <see cref="ZeroMQPair.MaxCharsPerUpdate"/>); the rest waits, in order.</summary>
    public int maxCharsPerFrame = ZeroMQPair.DefaultMaxCharsPerUpdate;

    ZeroMQPair? _zeroMQPair;
    int _badInARow;

    /// <summary>Called on the main thread for every incoming message, in arrival order.</summary>
    protected abstract void HandleMessage(string message);

    /// <summary>For a message the handler cannot use: the first of a run is logged, the rest counted until a usable one.</summary>
    protected void LogBadMessage(string line)
    {
        if (_badInARow++ == 0) Log.Warning(line);
    }

    protected virtual void Send(string message) => _zeroMQPair?.Send(message);

    /// <summary>True while an earlier message is still being worked through; no new one is handed over meanwhile.</summary>
    protected internal virtual bool Busy => false;

    /// <summary>Goes on with the work of <see cref="Busy"/>, once a frame before any new message.</summary>
    protected virtual void Resume() { }

    protected override void Start()
    {
        base.Start();
        _zeroMQPair = new ZeroMQPair(Deliver, createConnection: false, port)
        {
            MaxMessageBytes = maxMessageBytes,
            MaxMessagesPerUpdate = maxMessagesPerFrame,
            MaxCharsPerUpdate = maxCharsPerFrame,
            Holding = () => Busy,
        };
        _zeroMQPair.Start();
    }

    protected override void Update()
    {
        base.Update();
        if (Busy) Resume();
        _zeroMQPair?.Update();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _zeroMQPair?.Stop();
        _zeroMQPair = null;
        EndBadRun();
    }

    /// <summary>Messages the learner has sent that reached the handler, usable or not: how a scene tells it is there.</summary>
    public int MessagesReceived { get; private set; }

    void Deliver(string message)
    {
        MessagesReceived++;
        int bad = _badInARow;
        HandleMessage(message);
        if (_badInARow == bad) EndBadRun();
    }

    void EndBadRun()
    {
        if (_badInARow > 1) Log.Warning($"[{GetType().Name}] {_badInARow - 1} more unusable messages skipped after that one");
        _badInARow = 0;
    }

    protected override Component CloneShallow()
    {
        var copy = (ZeroMQBehaviour)base.CloneShallow();
        copy._zeroMQPair = null;
        return copy;
    }
}
