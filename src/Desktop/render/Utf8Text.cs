using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>Encodes text into one reused null-terminated buffer, so drawing text allocates nothing.</summary>
sealed unsafe class Utf8Text
{
    byte[] _buffer = new byte[256];

    /// <summary>Encodes <paramref name="text"/>; valid until the next call.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (max > _buffer.Length) _buffer = new byte[Math.Max(max, _buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[n] = 0;
        return _buffer;
    }

    public Vector2 Measure(Font font, ReadOnlySpan<char> text, float size)
    {
        fixed (byte* p = Encode(text)) return Raylib.MeasureTextEx(font, (sbyte*)p, size, 0f);
    }

    public void Draw(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Raylib_cs.Color color)
    {
        fixed (byte* p = Encode(text)) Raylib.DrawTextEx(font, (sbyte*)p, position, size, 0f, color);
    }
}
