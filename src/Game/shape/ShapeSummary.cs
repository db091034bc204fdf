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
    float _progress = -1f;

    protected override void Awake() => Runtime.Summary.Set("result", "none");

    protected override void LateUpdate()
    {
        if (Shape.Steps == _steps && Shape.Stars == _stars && Shape.Progress == _progress) return;
        _steps = Shape.Steps;
        _stars = Shape.Stars;
        _progress = Shape.Progress;
        Runtime.Summary.Set("steps", _steps);
        Runtime.Summary.Set("stars", _stars);
        Runtime.Summary.Set("progress", _progress.ToString("0.##", CultureInfo.InvariantCulture));
        if (_progress >= 1f) Runtime.Summary.Set("result", "full");
    }
}
