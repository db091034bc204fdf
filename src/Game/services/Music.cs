namespace Plunge.Game;

/// <summary>
/// The game's music loops by name; each is assets/music/NAME.wav, made by tools/sounds/make_sounds.py.
/// A scene asks for its loop as it is built (<see cref="Plunge.Core.Audio.PlayMusic"/>).
/// </summary>
public static class Music
{
    public const string Home = "home";
    public const string Diving = "diving";
    public const string Aquarium = "aquarium";
    public const string Shape = "shape";

    public static readonly IReadOnlyList<string> All = [Home, Diving, Aquarium, Shape];

    /// <summary>Seconds the music stays low under the result's fanfare before it comes back.</summary>
    public const float FanfareSeconds = 2f;
}
