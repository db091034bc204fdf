namespace Plunge.Core;

/// <summary>
/// Sounds by name. The game asks for a sound; the window's player (when there is one) plays it at
/// <see cref="Volume"/> unless muted. Every request is counted, heard or not, so a headless run and its
/// tests see what a player would have heard.
/// </summary>
public sealed class Audio
{
    /// <summary>What every button plays when it is clicked.</summary>
    public const string ButtonClick = "click";

    readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);
    float _volume = 1f;

    internal Audio() { }

    /// <summary>Plays a named sound at a volume 0..1; set by the window, none headless.</summary>
    public Action<string, float>? Output { get; set; }

    public bool Muted { get; set; }

    /// <summary>0..1; anything else (NaN too) is clamped.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>Requests since the runtime started, all names together.</summary>
    public int Total { get; private set; }

    /// <summary>The name asked for last, or null.</summary>
    public string? Last { get; private set; }

    public void Play(string name)
    {
        Total++;
        Last = name;
        _counts[name] = _counts.TryGetValue(name, out int n) ? n + 1 : 1;
        if (!Muted && _volume > 0f) Output?.Invoke(name, _volume);
    }

    /// <summary>How often <paramref name="name"/> was asked for since the runtime started.</summary>
    public int Count(string name) => _counts.TryGetValue(name, out int n) ? n : 0;
}
