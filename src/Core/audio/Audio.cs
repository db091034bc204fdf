namespace Plunge.Core;

/// <summary>
/// Sounds by name, and one music loop. The game asks for a sound; the window's player (when there is one)
/// plays it at <see cref="Volume"/> unless muted. Every request is counted, heard or not, so a headless run
/// and its tests see what a player would have heard. The loop a scene asks for while it loads plays on
/// (uninterrupted across a reload that asks for it again) until a scene that asks for none or another.
/// </summary>
public sealed class Audio
{
    /// <summary>What every button plays when it is clicked.</summary>
    public const string ButtonClick = "click";

    /// <summary>Music under a fanfare keeps this share of its volume: it goes down fast and comes back slowly.</summary>
    public const float DuckLevel = 0.3f;
    public const float DuckDownSeconds = 0.08f;
    public const float DuckUpSeconds = 0.6f;

    // Room for every name a game asks for, so the first request of a sound late in a run allocates nothing.
    readonly Dictionary<string, int> _counts = new(64, StringComparer.Ordinal);
    readonly Clock _clock;
    float _volume = 1f;
    float _musicVolume = 1f;
    bool _musicAsked;
    float _duckAt = float.NegativeInfinity;
    float _duckSeconds;

    internal Audio(Clock clock) { _clock = clock; }

    /// <summary>Plays a named sound at a volume 0..1; set by the window, none headless.</summary>
    public Action<string, float>? Output { get; set; }

    /// <summary>Silences the sounds and the music alike.</summary>
    public bool Muted { get; set; }

    /// <summary>The sounds' volume, 0..1; anything else (NaN too) is clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Clamp(value);
    }

    /// <summary>The music's own volume, 0..1, clamped like <see cref="Volume"/>.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = Clamp(value);
    }

    static float Clamp(float value) => float.IsNaN(value) ? 0f : Mathx.Clamp01(value);

    /// <summary>Requests since the runtime started, all names together.</summary>
    public int Total { get; private set; }

    /// <summary>The name asked for last, or null.</summary>
    public string? Last { get; private set; }

    /// <summary>The loop playing now, or null: what the window streams.</summary>
    public string? Music { get; private set; }

    /// <summary>Loops started since the runtime started; asking for the one playing does not restart it.</summary>
    public int MusicStarts { get; private set; }

    public void Play(string name)
    {
        Total++;
        Last = name;
        _counts[name] = _counts.TryGetValue(name, out int n) ? n + 1 : 1;
        if (!Muted && _volume > 0f) Output?.Invoke(name, _volume);
    }

    /// <summary>How often <paramref name="name"/> was asked for since the runtime started.</summary>
    public int Count(string name) => _counts.TryGetValue(name, out int n) ? n : 0;

    /// <summary>Plays a loop from now on; the scene being loaded asks for its own here.</summary>
    public void PlayMusic(string name)
    {
        _musicAsked = true;
        if (Music == name) return;
        Music = name;
        MusicStarts++;
    }

    /// <summary>Brings the music down under a fanfare for <paramref name="seconds"/> of unscaled time, then back up.</summary>
    public void DuckMusic(float seconds)
    {
        _duckAt = _clock.UnscaledTimeSinceStart;
        _duckSeconds = MathF.Max(0f, seconds);
    }

    /// <summary>The volume to stream the music at now: 0 when muted, else its volume under any duck.</summary>
    public float MusicGain => Muted ? 0f : _musicVolume * DuckFactor(_clock.UnscaledTimeSinceStart - _duckAt);

    float DuckFactor(float age)
    {
        if (age < 0f) return 1f;
        if (age < DuckDownSeconds) return 1f - (1f - DuckLevel) * age / DuckDownSeconds;
        age -= DuckDownSeconds + _duckSeconds;
        if (age < 0f) return DuckLevel;
        return age < DuckUpSeconds ? DuckLevel + (1f - DuckLevel) * age / DuckUpSeconds : 1f;
    }

    internal void BeginSceneLoad() => _musicAsked = false;

    /// <summary>A scene that asked for no loop while it loaded is silent.</summary>
    internal void EndSceneLoad()
    {
        if (!_musicAsked) Music = null;
    }

    /// <summary>Forgets a running duck, as its clock starts again.</summary>
    internal void StopDuck() => _duckAt = float.NegativeInfinity;
}
