namespace Plunge.Desktop;

/// <summary>
/// A stream the main thread reads that may keep it waiting (a FIFO, a slow disk): each read is marked as
/// a wait (<see cref="StopSignals.BeginWait"/>), so a signal that comes during one ends the run at once.
/// </summary>
sealed class WaitingReads : Stream
{
    readonly Stream _inner;
    readonly string _what;

    public WaitingReads(Stream inner, string what)
    {
        _inner = inner;
        _what = what;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        StopSignals.BeginWait(_what);
        try { return _inner.Read(buffer); }
        finally { StopSignals.EndWait(); }
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _inner.Dispose();
        base.Dispose(disposing);
    }
}
