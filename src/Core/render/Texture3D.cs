namespace Plunge.Core;

/// <summary>
/// A volume of RGBA8 voxels with clamped addressing and no mipmaps. Voxel (x, y, z) is pixel
/// x + width·y + width·height·z. <see cref="Apply"/> hands the pixels to the renderer.
/// </summary>
public sealed class Texture3D : Texture
{
    readonly Rgba8[] _pixels;

    public Texture3D(int width, int height, int depth)
    {
        if (width <= 0 || height <= 0 || depth <= 0 || (long)width * height * depth > 16 * 1024 * 1024)
            throw new ArgumentException($"a 3D texture of {width}×{height}×{depth} is not possible");
        Width = width;
        Height = height;
        Depth = depth;
        _pixels = new Rgba8[width * height * depth];
    }

    public override int Width { get; }
    public override int Height { get; }
    public int Depth { get; }

    public ReadOnlySpan<Rgba8> Pixels => _pixels;

    /// <summary>Rises with every <see cref="Apply"/>; the renderer uploads when it changed.</summary>
    public int Version { get; private set; }

    /// <summary>Copies every voxel; a span of the wrong length is refused with a log line.</summary>
    public void SetPixels(ReadOnlySpan<Rgba8> pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            Log.Warning($"3D texture {Width}×{Height}×{Depth}: {pixels.Length} pixels given for {_pixels.Length}; left unchanged");
            return;
        }
        pixels.CopyTo(_pixels);
    }

    public void Apply() => Version++;
}
