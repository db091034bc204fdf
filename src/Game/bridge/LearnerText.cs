using System.Globalization;
using System.Text;

namespace Plunge.Game;

/// <summary>
/// Numbers in learner messages: 32-bit floats in the general format with 7 significant digits,
/// always with the invariant culture, so "," and ";" stay separators whatever the player's locale.
/// </summary>
static class LearnerText
{
    const int PreviewLength = 60;

    static readonly double[] Pow10 = { 1, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11 };

    /// <summary>Exactly what "G7" writes; a curve reply holds 41 000 numbers, so the common range takes a faster path.</summary>
    public static void Append(StringBuilder text, float value)
    {
        if (value == 0f && !float.IsNegative(value)) text.Append('0');
        else if (!TryAppendFixed(text, value)) text.Append(CultureInfo.InvariantCulture, $"{value:G7}");
    }

    /// <summary>A finite number, or false: NaN and infinities from a peer are garbage too.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// The start of a peer's text, for a log line that stays short however long the text is. Control
    /// characters are escaped, so the peer can neither break a log line nor forge one.
    /// </summary>
    public static string Preview(ReadOnlySpan<char> message)
    {
        bool cut = message.Length > PreviewLength;
        var text = new StringBuilder(PreviewLength + 32).Append('"');
        foreach (char c in cut ? message[..PreviewLength] : message)
        {
            if (!char.IsControl(c)) text.Append(c);
            else if (c == '\n') text.Append("\\n");
            else if (c == '\r') text.Append("\\r");
            else if (c == '\t') text.Append("\\t");
            else text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:X4}");
        }
        if (cut) text.Append(CultureInfo.InvariantCulture, $"…\" ({message.Length} chars)");
        else text.Append('"');
        return text.ToString();
    }

    /// <summary>
    /// 1e-4 ≤ |value| &lt; 1e6, where G7 never uses an exponent. A float times 10^k (k ≤ 11) is exact
    /// in a double (24 + 26 bits), so rounding that product half to even gives G7's digits exactly.
    /// </summary>
    static bool TryAppendFixed(StringBuilder text, float value)
    {
        double x = Math.Abs((double)value);
        if (!(x >= 1e-4 && x < 1e6)) return false;
        int exponent = x >= 1e2
            ? (x >= 1e4 ? (x >= 1e5 ? 5 : 4) : (x >= 1e3 ? 3 : 2))
            : x >= 1e-1
                ? (x >= 1e1 ? 1 : x >= 1 ? 0 : -1)
                : (x >= 1e-2 ? -2 : x >= 1e-3 ? -3 : -4);
        double scaled = x * Pow10[6 - exponent];
        if (scaled >= 1e7) scaled = x * Pow10[6 - ++exponent];
        else if (scaled < 1e6) scaled = x * Pow10[6 - --exponent];
        long digits = (long)Math.Round(scaled, MidpointRounding.ToEven);
        if (digits == 10_000_000) { digits = 1_000_000; exponent++; }

        int count = 7;
        while (digits % 10 == 0) { digits /= 10; count--; }
        Span<char> figures = stackalloc char[7];
        for (int i = count - 1; i >= 0; i--, digits /= 10) figures[i] = (char)('0' + digits % 10);

        if (value < 0f) text.Append('-');
        int whole = exponent + 1;
        if (whole <= 0) text.Append("0.").Append('0', -whole).Append(figures[..count]);
        else if (count <= whole) text.Append(figures[..count]).Append('0', whole - count);
        else text.Append(figures[..whole]).Append('.').Append(figures[whole..count]);
        return true;
    }
}
