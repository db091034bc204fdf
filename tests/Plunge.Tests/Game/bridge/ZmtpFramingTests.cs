/*
 * Tests ZeroMQPair at the level of bytes on a TCP connection, with RawPeer playing the other end.
 * Where createConnection is false the channel connects out to RawPeer.Listen; where it is true the
 * channel binds and RawPeer.Connect dials in. A connection starts with a 64-byte greeting and a
 * READY command each way, and messages may follow after that. The channel does its socket work in
 * the background, but received messages reach the callback through Update, so tests that expect
 * messages call PumpUntil. Each test stops its channel in a finally block.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>
/// The channel's ZeroMQ wire protocol, byte by byte, against a peer written here on a plain loopback TCP socket:
/// the handshake both ways, short, long and "more" frames, commands, the checks a peer must pass and the
/// message limit judged from a frame's header.
/// </summary>
public sealed class ZmtpFramingTests
{
    /// <summary>
    /// Bounds the polling loops, the wait for a connection and each socket receive, so a channel
    /// that hangs fails the test instead of blocking the run.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>
    /// xUnit makes a new instance for each test, so capturing starts before the test's channel can
    /// log anything.
    /// </summary>
    public ZmtpFramingTests() => Log.StartCapture();

    [Fact]
    public void The_channel_greets_as_a_null_pair_peer_and_frames_messages_short_and_long()
    {
        using var peer = RawPeer.Listen();
        var received = new List<string>();
        var pair = new ZeroMQPair(received.Add, createConnection: false, peer.Port);
        pair.Start();
        try
        {
            peer.Accept();
            var greeting = peer.Read(64);
            // The signature runs from 0xFF at byte 0 to 0x7F at byte 9, the major version is at
            // byte 10, and the mechanism name fills 20 bytes from byte 12, padded with zeros.
            Assert.Equal(0xFF, greeting[0]);
            Assert.Equal(0x7F, greeting[9]);
            Assert.Equal(3, greeting[10]);
            Assert.Equal("NULL", Encoding.ASCII.GetString(greeting, 12, 20).TrimEnd('\0'));
            var (flags, ready) = peer.ReadFrame();
            Assert.Equal(4, flags);
            // The body is a length byte and the command name, then the property: 0x0B for the 11
            // letters of Socket-Type, the name, a four-byte big-endian length of 4, and PAIR.
            Assert.Equal("\u0005READY\u000bSocket-Type\0\0\0\u0004PAIR", Encoding.ASCII.GetString(ready));
            peer.Greet();
            peer.Ready("PAIR");

            string unicode = "ünï" + new string('x', 251); // 256 bytes: just over a short frame
            string large = string.Concat(Enumerable.Repeat("é€😀", 30_000)); // 270 000 bytes, past the writer's buffer
            // Sent before anything is read, so the frames must also come out in the order they
            // were queued.
            pair.Send("");
            pair.Send("short");
            pair.Send(new string('s', 255)); // the longest short frame
            pair.Send(unicode);
            pair.Send(large);
            Assert.Equal((0, ""), Text(peer.ReadFrame()));
            Assert.Equal((0, "short"), Text(peer.ReadFrame()));
            Assert.Equal((0, new string('s', 255)), Text(peer.ReadFrame()));
            // Flag 2 marks an eight-byte length. 255 bytes still fit the one-byte length, 256 do
            // not: "ünï" takes 5 bytes and the x's 251.
            Assert.Equal((2, unicode), Text(peer.ReadFrame()));
            Assert.Equal((2, large), Text(peer.ReadFrame()));
        }
        finally { pair.Stop(); }
    }

    [Fact]
    public void Every_frame_of_the_peer_is_a_message_of_its_own_and_a_ping_is_answered_with_its_context()
    {
        using var peer = RawPeer.Listen();
        var received = new List<string>();
        var pair = new ZeroMQPair(received.Add, createConnection: false, peer.Port);
        pair.Start();
        try
        {
            peer.Accept();
            peer.Read(64);
            peer.ReadFrame();
            peer.Greet();
            // Property names match whatever their case, beside others this side does not know.
            peer.Command("READY", Property("Identity", "") + Property("socket-type", "PAIR") + Property("X-Own", "yes"));
            peer.Frame(0, "a"u8);
            peer.Frame(2, Encoding.UTF8.GetBytes(new string('L', 3))); // a long header for a short body
            // Flag 1 announces that more parts follow, yet the channel hands over each part as a
            // separate message instead of joining them.
            peer.Frame(1, "part one"u8.ToArray());
            peer.Frame(0, "part two"u8.ToArray());
            // A command the channel does not know must neither end the connection nor show up as a
            // message.
            peer.Command("HELLO", "whatever");
            peer.Frame(0, new byte[300].Select(_ => (byte)'z').ToArray());
            // After the name come two time-to-live bytes and then the context; the PONG returns
            // the context without the two bytes.
            peer.Command("PING", "\0\u0064ctx");

            // No Update has run yet, so the PONG must come from the channel's background work and
            // does not depend on the game stepping frames.
            var (flags, pong) = peer.ReadFrame();
            Assert.Equal(4, flags);
            Assert.Equal("\u0004PONGctx", Encoding.ASCII.GetString(pong));
            PumpUntil(pair, received, 5);
            Assert.Equal(new[] { "a", "LLL", "part one", "part two", new string('z', 300) }, received);
            Assert.Contains("[zmq] learner connected", Log.Lines);
        }
        finally { pair.Stop(); }
    }

    /// <summary>
    /// Each row breaks one thing and keeps the rest valid, so the logged reason can have one cause.
    /// A null socket type sends a READY without properties.
    /// </summary>
    [Theory]
    [InlineData(3, "NULL", "DEALER", "its socket type is DEALER, not PAIR")]
    [InlineData(3, "NULL", null, "its socket type is not given, not PAIR")]
    [InlineData(3, "PLAIN", "PAIR", "it asks for the PLAIN security mechanism, not NULL")]
    [InlineData(2, "NULL", "PAIR", "it does not speak ZeroMQ 3")]
    public void A_peer_that_is_not_a_null_pair_peer_is_refused_with_one_log_line(int version, string mechanism, string? socketType, string reason)
    {
        using var peer = RawPeer.Listen();
        var pair = new ZeroMQPair(_ => { }, createConnection: false, peer.Port);
        pair.Start();
        try
        {
            peer.Accept();
            // The channel may close as soon as it has judged the greeting, so the later writes
            // race with the close and may throw.
            try
            {
                peer.Greet(version, mechanism);
                peer.Command("READY", socketType is null ? "" : Property("Socket-Type", socketType));
                peer.Frame(0, "hello"u8);
            }
            catch (SocketException) { /* refused after the greeting, before the rest was written */ }
            Assert.True(peer.ReadsUntilClosed(), "the connection stayed open");
            // Comparing the whole list, apart from the waiting line, also shows that the refused
            // peer was not logged as connected.
            Assert.Equal(new[] { $"[zmq] closed a connection on port {peer.Port}: {reason}" },
                Log.Lines.Where(l => !l.Contains("waiting", StringComparison.Ordinal)));
        }
        finally { pair.Stop(); }
    }

    [Fact]
    public void A_message_over_the_limit_is_skipped_as_it_streams_in_and_one_far_over_it_closes_the_connection_unread()
    {
        using var peer = RawPeer.Listen();
        var received = new List<string>();
        var pair = new ZeroMQPair(received.Add, createConnection: false, peer.Port) { MaxMessageBytes = 1000 };
        pair.Start();
        try
        {
            peer.Handshake();
            peer.Frame(0, "before"u8);
            // A long header, then its 1001 bytes in pieces, the next frame right behind the last piece.
            peer.Write([2, 0, 0, 0, 0, 0, 0, 0x03, 0xE9]);
            // Sends 1000 of the 1001 bytes, with pauses so that the body is likely to arrive over
            // several reads.
            for (int i = 0; i < 10; i++)
            {
                peer.Write(new byte[100]);
                Thread.Sleep(5);
            }
            // The first 0 is the body's last byte; 0 and 5 are the short header of "after". A skip
            // that ran one byte too far or too short would misread this frame.
            peer.Write([0, 0, 5, .. "after"u8]);
            peer.Frame(0, new byte[1000]); // exactly at the limit: kept
            PumpUntil(pair, received, 3);
            Assert.Equal(new[] { "before", "after", new string('\0', 1000) }, received);
            Assert.Equal(1, pair.DroppedIncoming);

            // Four times the limit is still skipped; one byte more ends the connection before its body is read.
            peer.Write([2, 0, 0, 0, 0, 0, 0, 0x0F, 0xA0, .. new byte[4000]]);
            // 0x0FA1 is 4001. No body follows, so the channel has to close on the header alone.
            peer.Write([2, 0, 0, 0, 0, 0, 0, 0x0F, 0xA1]);
            Assert.True(peer.ReadsUntilClosed(), "the connection stayed open");
            // The skipped messages of 1001 and 4000 bytes are counted; the frame that closed the
            // connection is not.
            Assert.Equal(2, pair.DroppedIncoming);
            Assert.Contains($"[zmq] closed a connection on port {peer.Port}: a frame of 4001 bytes, over four times the 1000-byte limit", Log.Lines);
        }
        finally { pair.Stop(); }
    }

    [Fact]
    public void In_bind_mode_one_learner_at_a_time_is_let_in_and_the_next_once_the_first_has_gone()
    {
        int port = FreePort.Next();
        var received = new List<string>();
        var pair = new ZeroMQPair(received.Add, createConnection: true, port);
        pair.Start();
        try
        {
            using (var first = RawPeer.Connect(port))
            {
                first.Handshake();
                // Waiting here settles which peer is first before the second one dials in.
                WaitUntil(() => Log.Contains("learner connected"));
                using var second = RawPeer.Connect(port);
                Assert.True(second.ReadsUntilClosed(), "a second learner was let in");
                // Turning the second peer away must leave the first connection working.
                first.Frame(0, "from the first"u8);
                PumpUntil(pair, received, 1);
            }
            // The first peer was disposed at the end of the block above. Without this wait the
            // third could arrive while the channel still counts the first and be turned away.
            WaitUntil(() => Log.Contains("learner gone"));
            using var third = RawPeer.Connect(port);
            third.Handshake();
            third.Frame(0, "from the third"u8);
            PumpUntil(pair, received, 2);
            Assert.Equal(new[] { "from the first", "from the third" }, received);
            Assert.Contains($"[zmq] closed a connection on port {port}: a second learner while one is connected", Log.Lines);
        }
        finally { pair.Stop(); }
    }

    [Fact]
    public void A_connection_that_stays_silent_is_closed_after_the_handshake_timeout_and_a_learner_gets_in()
    {
        int port = FreePort.Next();
        var received = new List<string>();
        // Shortened to 300 ms to keep the test quick; the log line prints it as 0.3 s.
        var pair = new ZeroMQPair(received.Add, createConnection: true, port) { HandshakeTimeout = TimeSpan.FromMilliseconds(300) };
        pair.Start();
        try
        {
            // Sends nothing at all, so the close can come from the timeout and not from a bad
            // greeting.
            using (var silent = RawPeer.Connect(port))
                Assert.True(silent.ReadsUntilClosed(), "a peer that never greeted was kept");
            Assert.Contains($"[zmq] closed a connection on port {port}: it did not greet and say who it is within 0.3 s", Log.Lines);
            using var learner = RawPeer.Connect(port);
            learner.Handshake();
            learner.Frame(0, "in"u8);
            PumpUntil(pair, received, 1);
        }
        finally { pair.Stop(); }
    }

    /// <summary>
    /// Makes a frame comparable as a (flags, text) pair, so one assert checks the header form and
    /// the content.
    /// </summary>
    static (int, string) Text((int Flags, byte[] Body) frame) => (frame.Flags, Encoding.UTF8.GetString(frame.Body));

    /// <summary>
    /// Builds one property as characters that each stand for one byte: name length, name, four-byte
    /// big-endian value length, value. The upper two length bytes are fixed at zero, so a value may
    /// have up to 65 535 characters. Command turns the characters into bytes.
    /// </summary>
    static string Property(string name, string value) =>
        $"{(char)name.Length}{name}\0\0{(char)(value.Length >> 8)}{(char)(value.Length & 0xFF)}{value}";

    /// <summary>Frames until the channel has handed over at least <paramref name="count"/> messages.</summary>
    static void PumpUntil(ZeroMQPair pair, List<string> received, int count) => WaitUntil(() =>
    {
        // Update hands queued messages to the callback on this thread, so the list is filled and
        // read without a lock.
        pair.Update();
        return received.Count >= count;
    });

    static void WaitUntil(Func<bool> condition)
    {
        // The condition is tested before the first sleep, so one that already holds returns at
        // once; otherwise it is polled about every 5 ms until the patience runs out.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience) throw new TimeoutException("condition not met in time");
            Thread.Sleep(5);
        }
    }

    /// <summary>The other end of the channel, speaking the protocol by hand.</summary>
    sealed class RawPeer : IDisposable
    {
        readonly TcpListener? _listener;
        Socket? _socket;

        /// <summary>
        /// Listen passes a listener and leaves the socket null until Accept; Connect passes a
        /// socket and no listener. Port therefore works for a listening peer, and reading or
        /// writing needs a connected socket.
        /// </summary>
        RawPeer(TcpListener? listener, Socket? socket)
        {
            _listener = listener;
            _socket = socket;
        }

        public int Port => ((IPEndPoint)_listener!.LocalEndpoint).Port;

        public static RawPeer Listen()
        {
            var listener = new TcpListener(IPAddress.Loopback, 0);
            listener.Start();
            return new RawPeer(listener, null);
        }

        public static RawPeer Connect(int port)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveTimeout = (int)Patience.TotalMilliseconds };
            var clock = Stopwatch.StartNew();
            while (true)
            {
                // The channel may not be listening yet when Start returns, so a refused connection
                // is tried again every 20 ms. Once the patience is used up the filter no longer
                // matches and the exception reaches the test.
                try
                {
                    socket.Connect(IPAddress.Loopback, port);
                    return new RawPeer(null, socket);
                }
                catch (SocketException) when (clock.Elapsed < Patience) { Thread.Sleep(20); }
            }
        }

        public void Accept()
        {
            var accepting = _listener!.AcceptSocketAsync();
            Assert.True(accepting.Wait(Patience), "the channel never connected");
            // Accepted sockets have no receive timeout by default; without the one set next, a
            // silent channel would block a read for good.
            _socket = accepting.Result;
            _socket.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        }

        /// <summary>Accepts (or has connected), reads the channel's greeting and READY, and answers as a PAIR peer.</summary>
        public void Handshake()
        {
            if (_socket is null) Accept();
            Read(64);
            ReadFrame();
            Greet();
            Ready("PAIR");
        }

        public void Greet(int version = 3, string mechanism = "NULL")
        {
            // Bytes not set here stay zero, among them the padding after the mechanism name and
            // the filler up to byte 64. The version and mechanism can be varied to play a peer the
            // channel must refuse.
            var greeting = new byte[64];
            greeting[0] = 0xFF;
            greeting[8] = 1;
            greeting[9] = 0x7F;
            greeting[10] = (byte)version;
            Encoding.ASCII.GetBytes(mechanism).CopyTo(greeting, 12);
            Write(greeting);
        }

        public void Ready(string socketType) => Command("READY", Property("Socket-Type", socketType));

        /// <summary>
        /// Flag 4 marks a command, whose body starts with the length of its name. Latin-1 maps each
        /// character up to 255 to one byte, so lengths written as characters survive; UTF-8 would
        /// turn those from 128 up into two bytes.
        /// </summary>
        public void Command(string name, string rest) =>
            Frame(4, Encoding.Latin1.GetBytes((char)name.Length + name + rest));

        public void Frame(byte flags, ReadOnlySpan<byte> body)
        {
            // A caller can force the long form with flag 2: flags 2 and "LLL" give 02, eight
            // length bytes ending in 03, then the text. A body over 255 bytes gets it anyway,
            // because its length does not fit one byte.
            bool longFrame = (flags & 2) != 0 || body.Length > 255;
            var header = new byte[longFrame ? 9 : 2];
            header[0] = (byte)(flags | (longFrame ? 2 : 0));
            if (longFrame) BinaryPrimitives.WriteUInt64BigEndian(header.AsSpan(1), (ulong)body.Length);
            else header[1] = (byte)body.Length;
            Write([.. header, .. body]);
        }

        public void Write(byte[] bytes) => _socket!.Send(bytes);

        public byte[] Read(int count)
        {
            var bytes = new byte[count];
            for (int got = 0; got < count;)
            {
                // TCP may deliver fewer bytes than asked for, so the loop collects until the count
                // is reached. Zero bytes means the other side closed, which is an error in the
                // middle of a read.
                int n = _socket!.Receive(bytes, got, count - got, SocketFlags.None);
                if (n == 0) throw new IOException("the channel closed the connection");
                got += n;
            }
            return bytes;
        }

        public (int Flags, byte[] Body) ReadFrame()
        {
            int flags = Read(1)[0];
            // The flags decide how the length is stored: eight big-endian bytes with flag 2,
            // otherwise one. The flags go back to the caller unjudged, so commands and messages
            // are both returned.
            long size = (flags & 2) != 0 ? (long)BinaryPrimitives.ReadUInt64BigEndian(Read(8)) : Read(1)[0];
            return (flags, Read((int)size));
        }

        /// <summary>Reads and drops whatever comes until the channel closes the connection; false if it does not within the patience.</summary>
        public bool ReadsUntilClosed()
        {
            var buffer = new byte[4096];
            try
            {
                // Receive returns 0 on an orderly close. A reset also counts as closed, since
                // closing a socket with unread data can cause one; a receive timeout lands in the
                // last catch and gives false.
                while (_socket!.Receive(buffer) > 0) { }
                return true;
            }
            catch (SocketException e) when (e.SocketErrorCode == SocketError.ConnectionReset) { return true; }
            catch (SocketException) { return false; }
        }

        public void Dispose()
        {
            // Closing the socket is what the channel sees as the learner leaving.
            _socket?.Dispose();
            _listener?.Stop();
        }
    }
}
