using Plunge.Core;

namespace Plunge.Game;

/// <summary>The graphics level the player picks in the settings.</summary>
public enum QualityChoice { Auto, Low, Medium, High }

/// <summary>
/// The player's settings, kept in the persistent store beside the progress under keys of their own
/// ("Sound", "Volume", "MusicVolume", "Vibration", "Shadows", "Quality"); absent keys read as on, the default
/// volumes and the automatic graphics level. Setting one stores it and applies it to the runtime at once.
/// </summary>

public static class GameSettings
{
    const string QualityKey = "Quality";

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

    /// <summary>
    /// The graphics level: the player's own, or <see cref="QualityChoice.Auto"/> for the window's choice from its
    /// frame times. A stored value that is none of the names reads as Auto, with one log line.
    /// </summary>
    public static QualityChoice Quality
    {
        get => RunQuality ?? StoredQuality(Runtime.Store);
        set
        {
            RunQuality = null;
            Runtime.Store.SetString(QualityKey, value.ToString());
            Apply(Runtime);
        }
    }

    /// <summary>The command line's level (--quality) for this run only, over the stored one until the player picks one. Not stored.</summary>
    public static QualityChoice? RunQuality { get; set; }

    /// <summary>A level by its name in any case ("auto", "Low" ...), and nothing else.</summary>
    public static QualityChoice? ParseQuality(string? name)
    {
        foreach (var choice in Enum.GetValues<QualityChoice>())
            if (string.Equals(name, choice.ToString(), StringComparison.OrdinalIgnoreCase)) return choice;
        return null;
    }

    static QualityChoice StoredQuality(KeyValueStore store)
    {
        if (!store.HasKey(QualityKey)) return QualityChoice.Auto;
        string stored = store.GetString(QualityKey, QualityChoice.Auto.ToString());
        if (ParseQuality(stored) is { } choice) return choice;
        // Read at every scene load; the log tells a repeated warning once, with a count.
        Log.Warning($"settings: stored {QualityKey} '{stored}' is not Auto, Low, Medium or High; Auto used");
        return QualityChoice.Auto;
    }

    /// <summary>The developer switch (--dev): the scene picker's corner button and the test scenes show. Not stored.</summary>
    public static bool Developer { get; set; }

    /// <summary>Puts the stored sound, music, vibration, shadow and graphics settings into the runtime.</summary>
    public static void Apply(Runtime runtime)
    {
        var store = runtime.Store;
        runtime.Audio.Muted = store.GetLong("Sound", 1) <= 0;
        runtime.Audio.Volume = Percent(store, "Volume", DefaultVolume) / 100f;
        runtime.Audio.MusicVolume = Percent(store, "MusicVolume", DefaultMusicVolume) / 100f;
        runtime.Haptics.Enabled = store.GetLong("Vibration", 1) > 0;
        runtime.Graphics.ShadowsOn = store.GetLong("Shadows", 1) > 0;
        var quality = RunQuality ?? StoredQuality(store);
        runtime.Graphics.AutoQuality = quality == QualityChoice.Auto;
        // Auto keeps the level the window last chose.
        if (quality != QualityChoice.Auto)
            runtime.Graphics.Quality = quality switch
            {
                QualityChoice.Low => GraphicsQuality.Low,
                QualityChoice.Medium => GraphicsQuality.Medium,
                _ => GraphicsQuality.High,
            };
    }
}
