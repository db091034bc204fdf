using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A 3D grid over one native buffer. Element (x, y, z) sits at x + height·(y + width·z): the first index
/// varies fastest. Copies share the buffer; it is freed once, by <see cref="Dispose"/>.
/// </summary>
public readonly struct Native3DArray<T> : IDisposable where T : unmanaged
{
    public readonly int height;
    public readonly int width;
    public readonly int depth;
    public readonly NativeArray<T> buffer;

    public Native3DArray(int height, int width, int depth)
    {
        this.height = height;
        this.width = width;
        this.depth = depth;
        buffer = new NativeArray<T>(checked(height * width * depth));
    }

    public T Get(int x, int y, int z) => buffer[x + height * (y + width * z)];

    public void Set(int x, int y, int z, T it) => buffer[x + height * (y + width * z)] = it;

    /// <summary>0: height, 1: width, anything else: depth.</summary>
    public int GetLength(int dim) => dim switch { 0 => height, 1 => width, _ => depth };

    public void Dispose() => buffer.Dispose();
}
