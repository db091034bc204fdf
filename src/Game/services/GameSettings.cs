using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The player's settings, kept in the persistent store beside the progress under keys of their own
/// ("Sound", "Volume", "MusicVolume", "Vibration", "Shadows"); absent keys read as on and the default
/// volumes. Setting one stores it and applies it to the runtime at once.
/// </summary>
public static class GameSettings
{
    public const int DefaultVolume = 80;
    public const int DefaultMusicVolume = 60;

    static Runtime Runtime =>
        Runtime.Current ?? throw new InvalidOperationException("GameSettings needs a running scene");

    static bool Flag(string key) => Runtime.Store.GetLong(key, 1) > 0;

    static void SetFlag(string key, bool on)
    {
        Runtime.Store.SetInt(key, on ? 1 : 0);
        Apply(Runtime);
    }

    public static bool Sound
    {
        get => Flag("Sound");
        set => SetFlag("Sound", value);
    }

    /// <summary>The sounds' volume in percent, 0..100; a stored value outside that is used clamped.</summary>
    public static int Volume
    {
        get => Percent(Runtime.Store, "Volume", DefaultVolume);
        set => SetPercent("Volume", value);
    }

    /// <summary>The music's volume in percent, kept like <see cref="Volume"/>.</summary>
    public static int MusicVolume
    {
        get => Percent(Runtime.Store, "MusicVolume", DefaultMusicVolume);
        set => SetPercent("MusicVolume", value);
    }

    static int Percent(KeyValueStore store, string key, int absent) => (int)Math.Clamp(store.GetLong(key, absent), 0, 100);

    static void SetPercent(string key, int value)
    {
        Runtime.Store.SetInt(key, Math.Clamp(value, 0, 100));
        Apply(Runtime);
    }

    public static bool Vibration
    {
        get => Flag("Vibration");
        set => SetFlag("Vibration", value);
    }

    /// <summary>Whether the renderer draws shadows at all (the quality is the run's own setting).</summary>
    public static bool Shadows
    {
        get => Flag("Shadows");
        set => SetFlag("Shadows", value);
    }

    /// <summary>Puts the stored sound, music, vibration and shadow settings into the runtime.</summary>
    public static void Apply(Runtime runtime)
    {
        var store = runtime.Store;
        runtime.Audio.Muted = store.GetLong("Sound", 1) <= 0;
        runtime.Audio.Volume = Percent(store, "Volume", DefaultVolume) / 100f;
        runtime.Audio.MusicVolume = Percent(store, "MusicVolume", DefaultMusicVolume) / 100f;
        runtime.Haptics.Enabled = store.GetLong("Vibration", 1) > 0;
        runtime.Graphics.ShadowsOn = store.GetLong("Shadows", 1) > 0;
    }
}
