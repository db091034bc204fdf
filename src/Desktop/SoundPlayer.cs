using Plunge.Core;
using Raylib_cs;

namespace Plunge.Desktop;

/// <summary>
/// Plays the game's sounds through raylib's audio: each WAV of assets/sounds loaded once, with a few
/// aliases so a sound can overlap itself; and the music loop the game asks for, streamed from
/// assets/music. Without an audio device the game runs silently.
/// </summary>
sealed class SoundPlayer : IDisposable
{
    const int Voices = 4;

    readonly Dictionary<string, Raylib_cs.Sound[]> _sounds = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _next = new(StringComparer.Ordinal);
    readonly Dictionary<string, Raylib_cs.Music> _loops = new(StringComparer.Ordinal);
    readonly bool _open;
    string? _playing;

    public SoundPlayer(string folder, string musicFolder)
    {
        if (MayHaveDevice())
        {
            // raylib reports a missing device on standard output; the one line below says it instead.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            Raylib.InitAudioDevice();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            _open = Raylib.IsAudioDeviceReady();
        }
        if (!_open)
        {
            Log.Info("no audio device: the game runs without sound");
            return;
        }
        foreach (string name in Game.Sound.All)
        {
            string path = Path.Combine(folder, name + ".wav");
            var sound = File.Exists(path) ? Raylib.LoadSound(path) : default;
            if (!Raylib.IsSoundValid(sound))
            {
                Log.Warning($"sound '{path}' could not be loaded; it stays silent");
                continue;
            }
            var voices = new Raylib_cs.Sound[Voices];
            voices[0] = sound;
            for (int i = 1; i < Voices; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            _sounds[name] = voices;
            _next[name] = 0;
        }
        foreach (string name in Game.Music.All)
        {
            string path = Path.Combine(musicFolder, name + ".wav");
            var loop = File.Exists(path) ? Raylib.LoadMusicStream(path) : default;
            if (!Raylib.IsMusicValid(loop))
            {
                Log.Warning($"music '{path}' could not be loaded; it stays silent");
                continue;
            }
            loop.Looping = true;
            _loops[name] = loop;
        }
    }

    /// <summary>
    /// On Linux without a sound card or a sound server, trying to open one makes ALSA print dozens of lines
    /// to standard error, so the game does not try.
    /// </summary>
    static bool MayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? run = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(run) &&
            (File.Exists(Path.Combine(run, "pulse", "native")) || File.Exists(Path.Combine(run, "pipewire-0")));
    }

    public void Play(string name, float volume)
    {
        if (!_sounds.TryGetValue(name, out var voices))
        {
            if (_open) Log.Warning($"no sound named '{name}'");
            return;
        }
        int i = _next[name];
        _next[name] = (i + 1) % Voices;
        Raylib.SetSoundVolume(voices[i], volume);
        Raylib.PlaySound(voices[i]);
    }

    /// <summary>Once a frame: follows the loop the game asks for, at the volume it asks for, and keeps its stream fed.</summary>
    public void Stream(Audio audio)
    {
        if (!_open) return;
        string? wanted = audio.Music;
        if (wanted != _playing)
        {
            if (_playing != null && _loops.TryGetValue(_playing, out var old)) Raylib.StopMusicStream(old);
            _playing = wanted;
            if (wanted == null) return;
            if (_loops.TryGetValue(wanted, out var loop)) Raylib.PlayMusicStream(loop);
            else Log.Warning($"no music named '{wanted}'");
        }
        if (_playing != null && _loops.TryGetValue(_playing, out var now))
        {
            Raylib.SetMusicVolume(now, audio.MusicGain);
            Raylib.UpdateMusicStream(now);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var loop in _loops.Values) Raylib.UnloadMusicStream(loop);
        foreach (var voices in _sounds.Values)
        {
            for (int i = 1; i < Voices; i++) Raylib.UnloadSoundAlias(voices[i]);
            Raylib.UnloadSound(voices[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
