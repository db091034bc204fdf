/*
 * Holds LearnerText, the number and text formatting of the learner channel, to .NET's own
 * behaviour. Writing is compared as text with the invariant "G7" format, on chosen edge values and
 * then on a large generated sample. Reading, independence from the current culture, and the
 * escaped, shortened preview used for logging have tests of their own.
 */
using System.Globalization;
using System.Text;
using Plunge.Game;

namespace Plunge.Tests;

public sealed class LearnerTextTests
{
    static string Written(float v)
    {
        var text = new StringBuilder();
        LearnerText.Append(text, v);
        return text.ToString();
    }

    static string G7(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(-2.5f)]
    [InlineData(0.0001f)]
    [InlineData(0.00009999999f)]
    [InlineData(999999.94f)]
    [InlineData(999999.9f)]
    [InlineData(1e6f)]
    [InlineData(123456.75f)]  // an exact tie at the seventh digit: to even
    [InlineData(123456.85f)]
    [InlineData(99999.995f)]
    [InlineData(1.0000005f)]
    [InlineData(6.28318f)]
    [InlineData(1e-5f)]
    [InlineData(1.2345678e9f)]
    [InlineData(float.Epsilon)]
    public void Writes_exactly_what_the_general_format_with_7_digits_writes(float v) => Assert.Equal(G7(v), Written(v));

    [Fact]
    public void Agrees_with_the_general_format_on_a_million_floats_of_every_size_and_on_ties()
    {
        // The fixed seed repeats the same values on each run, so a failure can be reproduced.
        var rng = new Random(7);
        var bytes = new byte[4];
        for (int i = 0; i < 1_000_000; i++)
        {
            float v;
            if (i % 3 == 0)
            {
                // Random bit patterns spread over all exponents, subnormals included; the NaNs and
                // infinities among them are skipped.
                rng.NextBytes(bytes);
                v = BitConverter.ToSingle(bytes);
                if (!float.IsFinite(v)) continue;
            }
            else if (i % 3 == 1)
            {
                // Everyday sizes: -32 to 32 times a power of ten from -4 to 4, as the upper bound
                // of Next is exclusive.
                v = (float)(rng.NextDouble() * 64.0 - 32.0) * MathF.Pow(10f, rng.Next(-4, 5));
            }
            else
            {
                // Dyadic values with few fraction bits sit exactly on ties of the seventh digit.
                v = (float)(rng.Next(-2_000_000_000, 2_000_000_000) / Math.Pow(2, rng.Next(0, 30)));
            }
            string expected = G7(v), actual = Written(v);
            if (expected != actual) Assert.Fail($"{v:R}: G7 {expected}, written {actual}");
        }
        // Compared as text because -0f == 0f as numbers, which would hide a lost minus sign.
        Assert.Equal(G7(-0f), Written(-0f));
    }

    /// <summary>
    /// "1,5" must fail rather than be read as 15, which .NET's default number style makes of it by
    /// taking the comma as a group separator. "1e99" is well formed but beyond the range of a
    /// float.
    /// </summary>
    [Theory]
    [InlineData("1.5", true, 1.5f)]
    [InlineData("-2E-05", true, -2e-5f)]
    [InlineData("1e3", true, 1000f)]
    [InlineData("", false, 0f)]
    [InlineData("1,5", false, 0f)]
    [InlineData("NaN", false, 0f)]
    [InlineData("1e99", false, 0f)]
    [InlineData("-", false, 0f)]
    public void Reads_invariant_finite_numbers_only(string text, bool ok, float expected)
    {
        Assert.Equal(ok, LearnerText.TryParse(text, out float v));
        // The expected value counts where parsing succeeds; the zeros in the failing rows are not
        // compared.
        if (ok) Assert.Equal(expected, v);
    }

    [Fact]
    public void The_decimal_point_stays_a_point_under_a_comma_locale()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("-1.5", Written(-1.5f));
            Assert.Equal("1.234568E-05", Written(1.2345678e-5f));
            Assert.True(LearnerText.TryParse("0.25", out float v) && v == 0.25f);
        }
        finally
        {
            // Restored even after a failed assert, so later code on this thread does not run under
            // the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("s 1,1", "\"s 1,1\"")]
    [InlineData("v 1\nwarning: forged line", "\"v 1\\nwarning: forged line\"")]
    [InlineData("a\r\tb\u0000\u007f", "\"a\\r\\tb\\u0000\\u007F\"")]
    public void A_preview_shows_control_characters_escaped_so_a_peer_cannot_break_or_forge_log_lines(string message, string preview) =>
        Assert.Equal(preview, LearnerText.Preview(message));

    [Fact]
    public void A_long_message_is_previewed_by_its_first_60_characters_and_its_length()
    {
        string message = "s " + new string('7', 10_000_000);
        // "s " and 58 sevens make the 60 characters shown; the length is 2 + 10 000 000.
        Assert.Equal($"\"s {new string('7', 58)}…\" (10000002 chars)", LearnerText.Preview(message));
    }
}
