/*
 * Lets a test see whether anything tried to go through a proxy. The constructor starts listening
 * and runs an accept loop in the background; each accepted client is counted and closed at once
 * without a reply, and Connections reads the count from the test's thread.
 */
using System.Net;
using System.Net.Sockets;

namespace Plunge.Tests;

/// <summary>A TCP listener on 127.0.0.1 posing as an HTTP proxy: it only counts who connects to it.</summary>
public sealed class SilentProxy : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Task _loop;
    int _connections;

    public SilentProxy()
    {
        // Port 0 lets the system choose, so the real port can be read for Url only after Start.
        _listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _loop = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    using var client = await _listener.AcceptTcpClientAsync();
                    Interlocked.Increment(ref _connections);
                }
            }
            catch (Exception) { /* stopped */ }
        });
    }

    public string Url { get; }
    public int Connections => Volatile.Read(ref _connections);

    public void Dispose()
    {
        // Stopping the listener makes the pending accept throw, which ends the loop; the wait for
        // it is bounded.
        _listener.Stop();
        _loop.Wait(TimeSpan.FromSeconds(5));
    }
}
