using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>The progress bar with the current and the next level number at its ends.</summary>
public sealed class UIProgress : Behaviour
{
    public Image Progress = null!;
    public Label Level0 = null!;
    public Label Level1 = null!;
    /// <summary>The next level's badge, lit in <see cref="NextReached"/> once the bar is full.</summary>
    public Image? NextBadge;
    public Color NextReached;
    Color _nextWaiting;
    bool _waitingKnown;

    public void SetLevel(int level)
    {
        Level0.Text = level.ToString(CultureInfo.InvariantCulture);
        Level1.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
    }

    public void SetProgress(float progress)
    {
        Progress.FillAmount = progress;
        if (NextBadge == null) return;
        if (!_waitingKnown) { _nextWaiting = NextBadge.Color; _waitingKnown = true; }
        NextBadge.Color = progress >= 1f ? NextReached : _nextWaiting;
    }
}
