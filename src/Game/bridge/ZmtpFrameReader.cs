using System.Buffers;
using System.Buffers.Binary;

namespace Plunge.Game;

/// <summary>
/// Cuts the bytes a ZeroMQ (ZMTP 3) peer sends into its greeting, its commands and its message frames, judging each
/// frame's size from its header before any of its body is kept: a message over the limit is skipped as it streams
/// past, one far over it ends the connection, and no buffer ever grows beyond the limit. Small frames are handed
/// over where they lie in the read buffer; a larger one is gathered in a pooled buffer.
/// </summary>
internal sealed class ZmtpFrameReader
{
    public const int GreetingBytes = 64;

    /// <summary>What <see cref="Next"/> found.</summary>
    public enum Item
    {
        /// <summary>Nothing complete yet: <see cref="Fill"/> first.</summary>
        None,
        Greeting,
        Command,
        Message,
        /// <summary>A message over the limit: its bytes will be skipped.</summary>
        Dropped,
        /// <summary>A frame over four times the limit: not worth reading, the connection should end.</summary>
        TooLarge,
    }

    // A frame's "more" flag (1) is not looked at: every frame arrives as a message of its own.
    const byte Long = 2, CommandFlag = 4;

    readonly byte[] _buffer = new byte[64 * 1024];
    readonly int _maxMessageBytes;
    int _start, _end;
    bool _greeted;
    long _skip;
    byte[]? _large;
    int _largeSize, _largeFilled;
    // The last message handed over lies in _large: it goes back to the pool at the next call.
    bool _largeDone;

    public ZmtpFrameReader(int maxMessageBytes) => _maxMessageBytes = maxMessageBytes;

    /// <summary>Forgets everything of the last connection.</summary>
    public void Reset()
    {
        _start = _end = 0;
        _greeted = false;
        _skip = 0;
        ReleaseLarge();
    }

    /// <summary>
    /// Reads what the socket has into the free part of the buffer: the count, 0 when the peer closed, or
    /// <see cref="NonBlockingTcp.WouldBlock"/> / <see cref="NonBlockingTcp.Failed"/>.
    /// </summary>
    public int Fill(int fd)
    {
        if (_start == _end) _start = _end = 0;
        else if (_end == _buffer.Length)
        {
            Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
            _end -= _start;
            _start = 0;
        }
        int read = NonBlockingTcp.Receive(fd, _buffer.AsSpan(_end));
        if (read > 0) _end += read;
        return read;
    }

    /// <summary>
    /// The next complete item among the bytes read so far; <paramref name="body"/> (a greeting, a command, a
    /// message) stays valid until the next call, <paramref name="size"/> is the frame's size as its header says.
    /// </summary>
    public Item Next(out ReadOnlySpan<byte> body, out long size)
    {
        body = default;
        size = 0;
        if (_largeDone) ReleaseLarge();
        if (!_greeted)
        {
            if (_end - _start < GreetingBytes) return Item.None;
            body = _buffer.AsSpan(_start, GreetingBytes);
            _start += GreetingBytes;
            _greeted = true;
            return Item.Greeting;
        }
        if (_skip > 0)
        {
            int skipped = (int)Math.Min(_skip, _end - _start);
            _start += skipped;
            _skip -= skipped;
            if (_skip > 0) return Item.None;
        }
        if (_large is not null) return NextLarge(out body, out size);

        int available = _end - _start;
        if (available < 2) return Item.None;
        byte flags = _buffer[_start];
        int header = (flags & Long) != 0 ? 9 : 2;
        if (available < header) return Item.None;
        ulong declared = header == 2 ? _buffer[_start + 1] : BinaryPrimitives.ReadUInt64BigEndian(_buffer.AsSpan(_start + 1, 8));
        bool command = (flags & CommandFlag) != 0;
        if (declared > 4UL * (ulong)_maxMessageBytes) { size = (long)Math.Min(declared, long.MaxValue); return Item.TooLarge; }
        size = (long)declared;
        if (!command && size > _maxMessageBytes)
        {
            _start += header;
            _skip = size;
            return Item.Dropped;
        }
        if (size <= _buffer.Length - header)
        {
            if (available < header + size) return Item.None;
            body = _buffer.AsSpan(_start + header, (int)size);
            _start += header + (int)size;
            return command ? Item.Command : Item.Message;
        }
        _start += header;
        if (command)
        {
            // No command this side knows is anywhere near this large.
            _skip = size;
            return Next(out body, out size);
        }
        _largeSize = (int)size;
        _largeFilled = 0;
        _large = ArrayPool<byte>.Shared.Rent(_largeSize);
        return NextLarge(out body, out size);
    }

    Item NextLarge(out ReadOnlySpan<byte> body, out long size)
    {
        body = default;
        size = _largeSize;
        int take = Math.Min(_largeSize - _largeFilled, _end - _start);
        Buffer.BlockCopy(_buffer, _start, _large!, _largeFilled, take);
        _start += take;
        _largeFilled += take;
        if (_largeFilled < _largeSize) return Item.None;
        body = _large.AsSpan(0, _largeSize);
        _largeDone = true;
        return Item.Message;
    }

    void ReleaseLarge()
    {
        if (_large is null) return;
        ArrayPool<byte>.Shared.Return(_large);
        _large = null;
        _largeDone = false;
    }
}
