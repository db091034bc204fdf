using System.Diagnostics;
using Plunge.Core;

namespace Plunge.Tests;

/// <summary>
/// A learner scene stepped headless beside a real libzmq peer, both on the test run's port (the
/// scene finds it in PLUNGE_LEARNER_PORT, set for the whole run); skips the test without Python and zmq.
/// </summary>
public sealed class LearnerScene : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    public PythonPeer Peer { get; }
    public Headless Headless { get; }
    public ScriptedInput Input { get; } = new();
    public Runtime Runtime => Headless.Runtime;

    public LearnerScene(string scene, PythonPeer? peer = null)
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        Peer = peer ?? PythonPeer.Pair();
        Headless = new Headless(scene);
        Runtime.Input.Source = Input;
        Headless.Step(); // the first frame opens the channel
    }

    public T Get<T>() where T : Component
    {
        foreach (var root in Runtime.Roots)
            if (root.GetComponentInChildren<T>() is { } found) return found;
        throw new InvalidOperationException($"no {typeof(T).Name} in the scene");
    }

    /// <summary>Steps frames until the peer has received <paramref name="count"/> messages in all.</summary>
    public IReadOnlyList<string> StepUntilReceived(int count)
    {
        var clock = Stopwatch.StartNew();
        while (Peer.Received.Count < count)
        {
            if (clock.Elapsed > Patience) throw new TimeoutException($"the peer got {Peer.Received.Count} of {count} messages");
            Headless.Step();
            Thread.Sleep(1);
        }
        return Peer.Received;
    }

    /// <summary>Steps frames until the condition holds.</summary>
    public void StepUntil(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience) throw new TimeoutException("condition not met in time");
            Headless.Step();
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Headless.Dispose();
        Peer.Dispose();
    }
}
