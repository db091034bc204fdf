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

    static readonly string[] Stars = Enumerable.Range(1, StarChimes).Select(i => "star" + i).ToArray();

    /// <summary>The chime of the n-th star picked up (from 1); every star after the last chime repeats it.</summary>
    public static string Star(int n) => Stars[Math.Clamp(n, 1, StarChimes) - 1];

    public static readonly IReadOnlyList<string> All =
        [Splash, Whoosh, Ding, Praise, Confetti, Win, Fail, Click, Bite, Plop, Swell,
         Grab, Pose, Tick, Hook, Fall, Wake, Dolphin, .. Stars];
}
