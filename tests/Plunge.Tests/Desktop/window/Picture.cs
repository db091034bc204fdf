using Raylib_cs;

namespace Plunge.Tests;

/// <summary>An RGBA picture in memory, read from and written to PNG through raylib's image loader.</summary>
public sealed class Picture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;

    public Picture(int width, int height) : this(width, height, new byte[width * height * 4]) { }

    public static unsafe Picture Load(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            if (image.Width <= 0 || image.Height <= 0) throw new InvalidDataException($"{png} is not a picture");
            var colours = Raylib.LoadImageColors(image);
            var rgba = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(colours, rgba.Length).CopyTo(rgba);
            Raylib.UnloadImageColors(colours);
            return new Picture(image.Width, image.Height, rgba);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public unsafe void Save(string png)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(png))!);
        var image = Raylib.GenImageColor(Width, Height, Color.Black);
        try
        {
            Rgba.CopyTo(new Span<byte>(image.Data, Rgba.Length));
            if (!Raylib.ExportImage(image, png)) throw new IOException($"{png} could not be written");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Half the size each way, each pixel the mean of the four it covers: a quarter of the bytes, and a single pixel's jitter halved.</summary>
    public Picture Half()
    {
        var half = new Picture(Width / 2, Height / 2);
        for (int y = 0; y < half.Height; y++)
            for (int x = 0; x < half.Width; x++)
                for (int c = 0; c < 4; c++)
                {
                    int a = ((2 * y) * Width + 2 * x) * 4 + c, b = a + Width * 4;
                    half.Rgba[(y * half.Width + x) * 4 + c] = (byte)((Rgba[a] + Rgba[a + 4] + Rgba[b] + Rgba[b + 4] + 2) / 4);
                }
        return half;
    }
}
