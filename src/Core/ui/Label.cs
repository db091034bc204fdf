using System.Globalization;

namespace Plunge.Core;

/// <summary>Text in the game's font; lines break at '\n'. The size is the line height in canvas units.</summary>
public sealed class Label : Graphic
{
    public Label() { RaycastTarget = false; }

    string _text = "";
    // Text shown through SetText(prefix, number) lives here until someone asks for it as a string.
    char[] _chars = [];
    int _charCount = -1;

    public string Text
    {
        get
        {
            if (_charCount >= 0)
            {
                _text = new string(_chars, 0, _charCount);
                _charCount = -1;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _charCount = -1;
        }
    }

    /// <summary>The text as it is drawn.</summary>
    public ReadOnlySpan<char> Chars => _charCount >= 0 ? _chars.AsSpan(0, _charCount) : _text.AsSpan();

    /// <summary>
    /// Shows <paramref name="prefix"/>, <paramref name="number"/> in invariant digits and <paramref name="suffix"/>,
    /// written into a kept buffer: a count that changes every frame makes no string.
    /// </summary>
    public void SetText(string prefix, int number, string suffix = "")
    {
        // Eleven characters hold any int, sign included; rounded up, so prefixes of about one length share a buffer.
        int needed = prefix.Length + 11 + suffix.Length;
        if (_chars.Length < needed) _chars = new char[(needed + 31) & ~31];
        prefix.CopyTo(_chars);
        number.TryFormat(_chars.AsSpan(prefix.Length), out int digits, default, CultureInfo.InvariantCulture);
        suffix.CopyTo(_chars.AsSpan(prefix.Length + digits));
        _charCount = prefix.Length + digits + suffix.Length;
    }

    /// <summary>Shows a copy of <paramref name="text"/>, kept in the same buffer: text written into a span makes no string.</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (_chars.Length < text.Length) _chars = new char[(text.Length + 31) & ~31];
        text.CopyTo(_chars);
        _charCount = text.Length;
    }

    [Range(1, 1000)]
    public float FontSize = 36f;
    public TextAlignment Alignment = TextAlignment.MiddleCenter;

    /// <summary>Width in canvas units of an edge drawn around every glyph; 0 draws none.</summary>
    [Range(0, 50)]
    public float Outline;
    public Color OutlineColor = new(0f, 0f, 0f, 1f);
}
