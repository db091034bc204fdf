using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Plunge.Game;

/// <summary>
/// Non-blocking IPv4 TCP on plain file descriptors: nothing here allocates, except the exception of a listener
/// that cannot be made. Results below zero: <see cref="WouldBlock"/> (try again later) or <see cref="Failed"/>.
/// </summary>
internal static unsafe class NonBlockingTcp
{
    public const int WouldBlock = -1, Failed = -2;

    public enum ConnectState { Pending, Connected, Failed }

    /// <summary>The address of "*" (every interface) or a dotted IPv4 literal, in network order.</summary>
    public static uint ParseAddress(string address)
    {
        if (address == "*") return 0;
        if (!IPAddress.TryParse(address, out var ip) || ip.AddressFamily != AddressFamily.InterNetwork)
            throw new ArgumentException($"bind address {address} is neither * nor an IPv4 address");
        Span<byte> bytes = stackalloc byte[4];
        ip.TryWriteBytes(bytes, out _);
        return MemoryMarshal.Read<uint>(bytes);
    }

    /// <summary>A listening socket; throws with the system's reason when the address or port cannot be had.</summary>
    public static int Listen(uint addressNetworkOrder, int port)
    {
        int fd = NewSocket();
        int one = 1;
        Libc.SetSockOpt(fd, Libc.SolSocket, Libc.SoReuseAddr, &one, sizeof(int));
        var address = Address(addressNetworkOrder, port);
        if (Libc.Bind(fd, &address, sizeof(Libc.SockAddrIn)) != 0 || Libc.Listen(fd, 8) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            Libc.Close(fd);
            throw new IOException($"cannot listen on port {port}: {Marshal.GetPInvokeErrorMessage(error)}");
        }
        return fd;
    }

    /// <summary>A connection waiting to be taken, ready for use, or <see cref="WouldBlock"/>.</summary>
    public static int Accept(int listener)
    {
        int fd = Libc.Accept4(listener, null, null, Libc.SockNonBlock | Libc.SockCloExec);
        if (fd < 0) return WouldBlock;
        NoDelay(fd);
        return fd;
    }

    /// <summary>Starts connecting to a loopback port; <see cref="Failed"/> when it cannot even start.</summary>
    public static int BeginConnect(int port)
    {
        int fd = Libc.Socket(Libc.AfInet, Libc.SockStream | Libc.SockNonBlock | Libc.SockCloExec, 0);
        if (fd < 0) return Failed;
        var address = Address(BitConverter.IsLittleEndian ? 0x0100007Fu : 0x7F000001u, port);
        if (Libc.Connect(fd, &address, sizeof(Libc.SockAddrIn)) != 0 && Marshal.GetLastPInvokeError() != Libc.EInProgress)
        {
            Libc.Close(fd);
            return Failed;
        }
        NoDelay(fd);
        return fd;
    }

    /// <summary>Where a connection <see cref="BeginConnect"/> started stands now, without waiting.</summary>
    public static ConnectState Finish(int fd)
    {
        var poll = new Libc.PollFd { Fd = fd, Events = Libc.PollOut };
        int ready = Libc.Poll(&poll, 1, 0);
        if (ready == 0) return ConnectState.Pending;
        if (ready < 0) return Marshal.GetLastPInvokeError() == Libc.EIntr ? ConnectState.Pending : ConnectState.Failed;
        int error = 0, length = sizeof(int);
        Libc.GetSockOpt(fd, Libc.SolSocket, Libc.SoError, &error, &length);
        return error == 0 ? ConnectState.Connected : ConnectState.Failed;
    }

    /// <summary>Bytes read (0: the peer closed), <see cref="WouldBlock"/> or <see cref="Failed"/>.</summary>
    public static int Receive(int fd, Span<byte> into)
    {
        fixed (byte* p = into)
        {
            nint n = Libc.Recv(fd, p, (nuint)into.Length, Libc.MsgDontWait);
            return n >= 0 ? (int)n : Again() ? WouldBlock : Failed;
        }
    }

    /// <summary>Bytes written, <see cref="WouldBlock"/> or <see cref="Failed"/>.</summary>
    public static int Send(int fd, ReadOnlySpan<byte> bytes)
    {
        fixed (byte* p = bytes)
        {
            nint n = Libc.Send(fd, p, (nuint)bytes.Length, Libc.MsgDontWait | Libc.MsgNoSignal);
            return n >= 0 ? (int)n : Again() ? WouldBlock : Failed;
        }
    }

    public static void Close(int fd) => Libc.Close(fd);

    static int NewSocket()
    {
        int fd = Libc.Socket(Libc.AfInet, Libc.SockStream | Libc.SockNonBlock | Libc.SockCloExec, 0);
        if (fd < 0) throw new IOException($"cannot make a socket: {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
        return fd;
    }

    // Small messages go out at once: a learner stepping the game waits for each reply.
    static void NoDelay(int fd)
    {
        int one = 1;
        Libc.SetSockOpt(fd, Libc.IpProtoTcp, Libc.TcpNoDelay, &one, sizeof(int));
    }

    static bool Again()
    {
        int error = Marshal.GetLastPInvokeError();
        return error is Libc.EAgain or Libc.EIntr or Libc.EInProgress;
    }

    static Libc.SockAddrIn Address(uint addressNetworkOrder, int port) => new()
    {
        Family = Libc.AfInet,
        PortNetworkOrder = (ushort)IPAddress.HostToNetworkOrder((short)port),
        AddressNetworkOrder = addressNetworkOrder,
    };
}
