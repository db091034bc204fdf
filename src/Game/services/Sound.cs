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
    public const string Grab = "grab";
    public const string Pose = "pose";
    public const string Tick = "tick";
    public const string Hook = "hook";
    public const string Fall = "fall";
    public const string Wake = "wake";
    public const string Dolphin = "dolphin";

    /// <summary>The chimes of the first stars, each a step higher than the last.</summary>
    public const int StarChimes = 10;

    /// <summary>The chime of the n-th star picked up (from 1); every star after the last chime repeats it.</summary>
    // Literals rather than a table of this class: the first star of a process can come long after a load, and
    // the table would be built then.
    public static string Star(int n) => Math.Clamp(n, 1, StarChimes) switch
    {
        1 => "star1",
        2 => "star2",
        3 => "star3",
        4 => "star4",
        5 => "star5",
        6 => "star6",
        7 => "star7",
        8 => "star8",
        9 => "star9",
        _ => "star10",
    };

    public static readonly IReadOnlyList<string> All =
        [Splash, Whoosh, Ding, Praise, Confetti, Win, Fail, Click, Bite, Plop, Swell,
         Grab, Pose, Tick, Hook, Fall, Wake, Dolphin, .. Enumerable.Range(1, StarChimes).Select(Star)];
}
