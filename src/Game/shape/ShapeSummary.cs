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

    int _steps = -1, _stars = -1;
    string _progress = "";

    protected override void Awake() => Runtime.Summary.Set("result", "none");

    protected override void LateUpdate()
    {
        // Each field is written only when its text changes: the progress moves a little nearly every
        // frame of a drag, its two-decimal text far less often.
        if (Shape.Steps != _steps) Runtime.Summary.Set("steps", _steps = Shape.Steps);
        if (Shape.Stars != _stars) Runtime.Summary.Set("stars", _stars = Shape.Stars);
        float progress = Shape.Progress;
        Span<char> text = stackalloc char[48];
        if (progress.TryFormat(text, out int length, "0.##", CultureInfo.InvariantCulture) && !text[..length].SequenceEqual(_progress))
        {
            _progress = new string(text[..length]);
            Runtime.Summary.Set("progress", _progress);
        }
        if (progress >= 1f) Runtime.Summary.Set("result", "full");
    }
}
