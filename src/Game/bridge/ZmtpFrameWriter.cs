using System.Buffers.Binary;
using System.Text;

namespace Plunge.Game;

/// <summary>
/// Writes what this side of a ZeroMQ (ZMTP 3.1, NULL security, PAIR) connection says: the greeting and READY,
/// a PONG for each PING, and each message as one frame of UTF-8, encoded piece by piece into one reused buffer
/// as the socket takes it, so a message of any length costs no buffer of its own.
/// </summary>
internal sealed class ZmtpFrameWriter
{
    const int MaxPingContext = 16;

    /// <summary>Room for a PONG (7 bytes and its context) and a long frame header (9) after it.</summary>
    const int HeaderRoom = 7 + MaxPingContext + 9;

    static ReadOnlySpan<byte> Greeting =>
    [
        0xFF, 0, 0, 0, 0, 0, 0, 0, 1, 0x7F, 3, 1,
        (byte)'N', (byte)'U', (byte)'L', (byte)'L', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
    ];

    // A command frame: its flags, its size, then the name's length and the name, then the properties.
    static ReadOnlySpan<byte> Ready =>
    [
        4, 26, 5, (byte)'R', (byte)'E', (byte)'A', (byte)'D', (byte)'Y',
        11, (byte)'S', (byte)'o', (byte)'c', (byte)'k', (byte)'e', (byte)'t', (byte)'-', (byte)'T', (byte)'y', (byte)'p', (byte)'e',
        0, 0, 0, 4, (byte)'P', (byte)'A', (byte)'I', (byte)'R',
    ];

    readonly byte[] _buffer = new byte[64 * 1024];
    readonly Encoder _encoder = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetEncoder();
    readonly byte[] _pingContext = new byte[MaxPingContext];
    int _start, _end, _pingContextLength = -1;
    string? _message;
    int _encoded;

    /// <summary>Whether everything written has gone to the socket.</summary>
    public bool Empty => _message is null && _start == _end && _pingContextLength < 0;

    /// <summary>Forgets the last connection and opens the next with the greeting and READY.</summary>
    public void Reset()
    {
        _start = _end = 0;
        _message = null;
        _pingContextLength = -1;
        _encoder.Reset();
        Append(Greeting);
        Append(Ready);
    }

    /// <summary>Answers a PING with its context (what follows its time-to-live), once the current message is out.</summary>
    public void Pong(ReadOnlySpan<byte> context)
    {
        _pingContextLength = Math.Min(context.Length, MaxPingContext);
        context[.._pingContextLength].CopyTo(_pingContext);
    }

    /// <summary>Starts a message; only while <see cref="CanBegin"/>.</summary>
    public void Begin(string message)
    {
        WritePong();
        long size = Encoding.UTF8.GetByteCount(message);
        Span<byte> header = stackalloc byte[9];
        if (size <= byte.MaxValue)
        {
            header[0] = 0;
            header[1] = (byte)size;
            header = header[..2];
        }
        else
        {
            header[0] = 2;
            BinaryPrimitives.WriteUInt64BigEndian(header[1..], (ulong)size);
        }
        if (_buffer.Length - _end < header.Length) Compact();
        Append(header);
        _message = message;
        _encoded = 0;
        _encoder.Reset();
    }

    /// <summary>
    /// Sends what is written, encoding more of the message as room frees up, until the socket takes no more:
    /// true when it took anything. <paramref name="failed"/>: the connection is broken.
    /// </summary>
    public bool Flush(int fd, out bool failed)
    {
        failed = false;
        bool moved = false;
        while (true)
        {
            if (_message is null) WritePong();
            else
            {
                // The encoder needs room for at least one character's bytes.
                if (_buffer.Length - _end < 4) Compact();
                if (_buffer.Length - _end >= 4)
                {
                    _encoder.Convert(_message.AsSpan(_encoded), _buffer.AsSpan(_end), flush: true, out int chars, out int bytes, out bool completed);
                    _encoded += chars;
                    _end += bytes;
                    if (completed) _message = null;
                }
            }
            if (_start == _end) return moved;
            int sent = NonBlockingTcp.Send(fd, _buffer.AsSpan(_start, _end - _start));
            if (sent == NonBlockingTcp.WouldBlock) return moved;
            if (sent < 0)
            {
                failed = true;
                return moved;
            }
            _start += sent;
            moved = true;
            if (_start == _end) _start = _end = 0;
        }
    }

    /// <summary>Whether a message can start: none is being written and its header (and a PONG) fits.</summary>
    public bool CanBegin => _message is null && _buffer.Length - (_end - _start) >= HeaderRoom;

    void WritePong()
    {
        if (_pingContextLength < 0) return;
        if (_buffer.Length - _end < HeaderRoom) Compact();
        if (_buffer.Length - _end < HeaderRoom) return;
        ReadOnlySpan<byte> pong = [4, 0, 4, (byte)'P', (byte)'O', (byte)'N', (byte)'G'];
        Append(pong);
        _buffer[_end - 6] = (byte)(5 + _pingContextLength);
        Append(_pingContext.AsSpan(0, _pingContextLength));
        _pingContextLength = -1;
    }

    /// <summary>Moves what waits to go out to the front of the buffer.</summary>
    void Compact()
    {
        if (_start == 0) return;
        Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
        _end -= _start;
        _start = 0;
    }

    void Append(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(_buffer.AsSpan(_end));
        _end += bytes.Length;
    }
}
