using System.Net;
using System.Net.Sockets;

namespace Plunge.Tests;

public static class FreePort
{
    /// <summary>A loopback port nothing listens on right now, so tests side by side never share one.</summary>
    public static int Next()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
