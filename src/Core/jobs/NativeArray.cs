using System.Runtime.CompilerServices;

namespace Plunge.Core;

/// <summary>
/// A fixed-length array of plain values in native memory: zero-filled at creation, shared by every copy
/// of this value and freed once by <see cref="Dispose"/>. Any use after that throws instead of reading
/// freed memory; a second Dispose does nothing.
/// </summary>
public readonly unsafe struct NativeArray<T> : IDisposable where T : unmanaged
{
    readonly NativeBuffer? _buffer;

    public NativeArray(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _buffer = new NativeBuffer((long)length * sizeof(T));
        Length = length;
    }

    public int Length { get; }

    /// <summary>Allocated and not yet disposed (false for a default value).</summary>
    public bool IsCreated => _buffer is { IsDisposed: false };

    public ref T this[int index]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            T* p = Start;
            if ((uint)index >= (uint)Length) ThrowIndex(index, Length);
            return ref p[index];
        }
    }

    /// <summary>The elements as a span; valid only until Dispose.</summary>
    public Span<T> AsSpan() => new(Start, Length);

    public void CopyTo(Span<T> destination) => AsSpan().CopyTo(destination);

    public void CopyFrom(ReadOnlySpan<T> source) => source.CopyTo(AsSpan());

    T* Start
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (_buffer == null) ThrowNotCreated();
            return (T*)_buffer!.Pointer;
        }
    }

    public void Dispose() => _buffer?.Dispose();

    static void ThrowIndex(int index, int length) =>
        throw new IndexOutOfRangeException($"index {index} outside a native array of {length}");

    static void ThrowNotCreated() => throw new ObjectDisposedException(nameof(NativeArray<>), "native array was never allocated");
}
