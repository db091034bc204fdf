using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// GPU images for Core textures: a 3D texture becomes an atlas of its z slices (square grid of tiles,
/// sampled as a volume by the volume shader); a render image becomes a render target of its size.
/// </summary>
sealed unsafe class GpuTextures : IDisposable
{
    sealed class Atlas
    {
        public Texture2D Texture;
        public int Version = -1;
        public int Tiles;
        public byte[] Staging = Array.Empty<byte>();
    }

    readonly Dictionary<Texture3D, Atlas> _atlases = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<RenderImage, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>The atlas of a volume, uploaded again when the volume was applied since.</summary>
    public Texture2D Volume(Texture3D volume, out int tiles)
    {
        if (!_atlases.TryGetValue(volume, out var a))
        {
            a = new Atlas { Tiles = (int)MathF.Ceiling(MathF.Sqrt(volume.Depth)) };
            int w = volume.Width * a.Tiles, h = volume.Height * a.Tiles;
            a.Staging = new byte[w * h * 4];
            var image = Raylib.GenImageColor(w, h, Raylib_cs.Color.Blank);
            a.Texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(a.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(a.Texture, TextureWrap.Clamp);
            _atlases[volume] = a;
        }
        if (a.Version != volume.Version)
        {
            Pack(volume, a);
            fixed (byte* p = a.Staging) Raylib.UpdateTexture(a.Texture, p);
            a.Version = volume.Version;
        }
        tiles = a.Tiles;
        return a.Texture;
    }

    static void Pack(Texture3D volume, Atlas a)
    {
        int w = volume.Width, h = volume.Height, rowBytes = w * 4, atlasRow = w * a.Tiles * 4;
        var pixels = System.Runtime.InteropServices.MemoryMarshal.AsBytes(volume.Pixels);
        for (int z = 0; z < volume.Depth; z++)
        {
            int tx = z % a.Tiles, ty = z / a.Tiles;
            for (int y = 0; y < h; y++)
            {
                var src = pixels.Slice((z * h + y) * rowBytes, rowBytes);
                src.CopyTo(a.Staging.AsSpan((ty * h + y) * atlasRow + tx * rowBytes, rowBytes));
            }
        }
    }

    /// <summary>The render target of an image, made (or remade) at the image's size.</summary>
    public RenderTexture2D Target(RenderImage image)
    {
        if (_targets.TryGetValue(image, out var rt))
        {
            if (rt.Texture.Width == image.Width && rt.Texture.Height == image.Height) return rt;
            Raylib.UnloadRenderTexture(rt);
        }
        rt = Raylib.LoadRenderTexture(image.Width, image.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        _targets[image] = rt;
        return rt;
    }

    /// <summary>What a material's texture property samples: the volume atlas or a render target's picture.</summary>
    public Texture2D? Sampled(Texture? texture, out int tiles)
    {
        tiles = 0;
        return texture switch
        {
            Texture3D v => Volume(v, out tiles),
            RenderImage r => Target(r).Texture,
            _ => null,
        };
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) Raylib.UnloadTexture(a.Texture);
        foreach (var rt in _targets.Values) Raylib.UnloadRenderTexture(rt);
        _atlases.Clear();
        _targets.Clear();
    }
}
