/*
 * Names the game's sound effects as string constants and gathers them in one list for code that
 * needs the whole set.
 */
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The game's sounds by name; each is assets/sounds/NAME.wav, made by tools/sounds/make_sounds.py.
/// </summary>
public static class Sound
{
    public const string Splash = "splash";
    public const string Whoosh = "whoosh";
    public const string Ding = "ding";
    public const string Praise = "praise";
    public const string Confetti = "confetti";
    public const string Win = "win";
    public const string Fail = "fail";
    public const string Click = Audio.ButtonClick;
    public const string Bite = "bite";
    public const string Plop = "plop";
    public const string Swell = "swell";

    /// <summary>
    /// Written out by hand, so a constant added above is missing here until it is listed too.
    /// </summary>
    public static readonly IReadOnlyList<string> All =
        [Splash, Whoosh, Ding, Praise, Confetti, Win, Fail, Click, Bite, Plop, Swell];
}
