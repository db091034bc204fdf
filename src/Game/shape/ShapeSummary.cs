using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Keeps the run's summary fields steps=, stars= and progress= up to date, and result=: "none" until the body
/// first swells all the way (progress 1), "full" from then on.
/// </summary>
public sealed class ShapeSummary : Behaviour
{
    public DShapeIncrease Shape = null!;

    // The texts the fields can take, made once, so a growing body writes its summary without allocating:
    // counts up to 99, and every two-decimal progress from "0" to "1".
    static readonly string[] Counts = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] Hundredths = Enumerable.Range(0, 101).Select(i => (i / 100m).ToString(CultureInfo.InvariantCulture)).ToArray();

    int _steps = -1, _stars = -1;
    string _progress = "";

    protected override void Awake() => Runtime.Summary.Set("result", "none");

    protected override void LateUpdate()
    {
        // Each field is written only when its text changes: the progress moves a little nearly every
        // frame of a drag, its two-decimal text far less often.
        if (Shape.Steps != _steps) Runtime.Summary.Set("steps", Count(_steps = Shape.Steps));
        if (Shape.Stars != _stars) Runtime.Summary.Set("stars", Count(_stars = Shape.Stars));
        float progress = Shape.Progress;
        Span<char> text = stackalloc char[48];
        if (progress.TryFormat(text, out int length, "0.##", CultureInfo.InvariantCulture) && !text[..length].SequenceEqual(_progress))
        {
            _progress = Hundredth(text[..length]);
            Runtime.Summary.Set("progress", _progress);
        }
        if (progress >= 1f) Runtime.Summary.Set("result", "full");
    }

    static string Count(int n) => (uint)n < Counts.Length ? Counts[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The kept string with these characters; anything else (a NaN) is made anew.</summary>
    static string Hundredth(ReadOnlySpan<char> text)
    {
        foreach (var kept in Hundredths)
            if (text.SequenceEqual(kept)) return kept;
        return new string(text);
    }
}
