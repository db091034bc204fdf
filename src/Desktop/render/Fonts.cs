using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// The game's TTF rasterised at each pixel size it is drawn at, so screen text maps one texel to one
/// pixel and stays crisp. Sizes are rounded and limited; world-space text uses one large size.
/// </summary>
sealed class Fonts : IDisposable
{
    public const int WorldSize = 96;
    const int MinSize = 6, MaxSize = 220, MaxLoaded = 24;

    readonly string _path;
    readonly Dictionary<int, Font> _fonts = new();
    readonly int[] _codepoints;
    Font? _fallback;

    public Fonts(string path)
    {
        _path = path;
        // Latin-1: ASCII plus the accented letters and signs of western texts.
        _codepoints = new int[95 + 96];
        for (int i = 0; i < 95; i++) _codepoints[i] = 32 + i;
        for (int i = 0; i < 96; i++) _codepoints[95 + i] = 160 + i;
        if (!File.Exists(path)) Log.Warning($"[render] font '{path}' is missing; text uses raylib's built-in font");
    }

    public Font Get(float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), MinSize, MaxSize);
        if (_fonts.TryGetValue(size, out var font)) return font;
        if (!File.Exists(_path) || _fonts.Count >= MaxLoaded) return _fallback ??= Nearest(size);
        font = Raylib.LoadFontEx(_path, size, _codepoints, _codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[size] = font;
        return font;
    }

    Font Nearest(int size)
    {
        if (_fonts.Count == 0) return Raylib.GetFontDefault();
        int best = -1;
        foreach (int s in _fonts.Keys)
            if (best < 0 || Math.Abs(s - size) < Math.Abs(best - size)) best = s;
        return _fonts[best];
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
