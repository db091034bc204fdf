using System.Globalization;
using System.Text;

namespace Plunge.Game;

/// <summary>
/// Numbers in learner messages: 32-bit floats, 7 significant digits, always with the invariant
/// culture, so "," and ";" stay separators whatever the player's locale.
/// </summary>
static class LearnerText
{
    const int PreviewLength = 60;

    public static void Append(StringBuilder text, float value) =>
        text.Append(CultureInfo.InvariantCulture, $"{value:G7}");

    /// <summary>A finite number, or false: NaN and infinities from a peer are garbage too.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>The start of a message, for a log line that stays short however long the message is.</summary>
    public static string Preview(string message) =>
        message.Length <= PreviewLength ? $"\"{message}\"" : $"\"{message[..PreviewLength]}…\" ({message.Length} chars)";
}
