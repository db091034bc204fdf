using System.Runtime.InteropServices;

namespace Plunge.Core;

/// <summary>
/// Owns one block of native memory. Every copy of a <see cref="NativeArray{T}"/> points at the same owner,
/// so the block is freed once however many copies call Dispose, and a copy used afterwards finds it gone.
/// </summary>
public sealed unsafe class NativeBuffer : IDisposable
{
    static long _liveCount;

    void* _pointer;

    /// <summary>Zero-filled memory of <paramref name="byteLength"/> bytes.</summary>
    public NativeBuffer(long byteLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(byteLength);
        // One byte at least, so a live empty buffer still has a pointer that tells it from a freed one.
        _pointer = NativeMemory.AllocZeroed((nuint)Math.Max(1, byteLength));
        ByteLength = byteLength;
        Interlocked.Increment(ref _liveCount);
    }

    /// <summary>Buffers allocated and not yet freed, in this process.</summary>
    public static long LiveCount => Interlocked.Read(ref _liveCount);

    public long ByteLength { get; }

    public bool IsDisposed => _pointer == null;

    /// <summary>The start of the block; throws once the block is freed, so nothing reads freed memory.</summary>
    public void* Pointer
    {
        get
        {
            void* p = _pointer;
            if (p == null) ThrowDisposed();
            return p;
        }
    }

    static void ThrowDisposed() => throw new ObjectDisposedException(nameof(NativeBuffer), "native memory used after Dispose");

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    // A buffer nobody disposed is still freed when its owner is collected.
    ~NativeBuffer() => Free();

    void Free()
    {
        void* p = _pointer;
        if (p == null) return;
        _pointer = null;
        NativeMemory.Free(p);
        Interlocked.Decrement(ref _liveCount);
    }
}
