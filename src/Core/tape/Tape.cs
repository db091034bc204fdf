using System.Globalization;
using System.Text.Json;

namespace Plunge.Core;

/// <summary>
/// A recorded run, read whole before it plays: a header line, one line per frame and an end line, each a JSON
/// object. <see cref="TapeRecorder"/> writes them; reading checks every line, so a damaged tape is refused
/// before anything runs.
/// </summary>
public sealed class Tape
{
    public const string Kind = "plunge-input";
    public const int Version = 1;
    /// <summary>A digest goes on every this many frames, and on the last.</summary>
    public const int DigestEvery = 60;
    public const int MaxFingers = 16;

    public string Scene = "";
    public int Seed;
    public float Step;
    public int Width, Height;
    public bool Autoplay;
    /// <summary>The commit of the build that recorded it; older tapes do not say.</summary>
    public string? Commit;
    /// <summary>The player's store when the run began: whole numbers and strings by key.</summary>
    public readonly List<KeyValuePair<string, object>> Store = new();
    public readonly List<TapeFrame> Frames = new();
    /// <summary>The digest after the last frame.</summary>
    public ulong FinalDigest;

    /// <summary>Reads a tape file; <paramref name="isScene"/> tells which scene names this build has.</summary>
    public static Tape Read(string path, Func<string, bool> isScene)
    {
        string[] lines;
        try { lines = File.ReadAllLines(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new TapeException($"cannot be read: {ex.Message}");
        }
        return Parse(lines, isScene);
    }

    public static Tape Parse(IReadOnlyList<string> lines, Func<string, bool> isScene)
    {
        if (lines.Count == 0 || lines[0].Length == 0) throw new TapeException(1, "empty: not a tape");
        var tape = new Tape();
        using (var header = Object(lines[0], 1))
        {
            var h = header.RootElement;
            if (!h.TryGetProperty("tape", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != Kind)
                throw new TapeException(1, $"not a Plunge input tape (no \"tape\":\"{Kind}\")");
            int version = Int(h, "version", 1);
            if (version != Version) throw new TapeException(1, $"tape version {version}; this build plays version {Version}");
            tape.Scene = Str(h, "scene", 1);
            if (!isScene(tape.Scene)) throw new TapeException(1, $"scene '{tape.Scene}' is not in this build");
            tape.Seed = Int(h, "seed", 1);
            tape.Step = Delta(h, "step", 1);
            tape.Width = Size(h, "width", 1);
            tape.Height = Size(h, "height", 1);
            tape.Autoplay = h.TryGetProperty("autoplay", out var a) && a.ValueKind == JsonValueKind.True;
            if (h.TryGetProperty("commit", out var c) && c.ValueKind == JsonValueKind.String) tape.Commit = c.GetString();
            if (h.TryGetProperty("store", out var store)) ReadStore(store, tape.Store);
        }
        var held = new HashSet<int>();
        var seen = new HashSet<int>();
        for (int i = 1; i < lines.Count; i++)
        {
            int line = i + 1;
            if (lines[i].Length == 0) throw new TapeException(line, "an empty line");
            using var doc = Object(lines[i], line);
            var e = doc.RootElement;
            if (e.TryGetProperty("end", out var end))
            {
                if (end.ValueKind != JsonValueKind.Number || !end.TryGetInt32(out int n) || n != tape.Frames.Count)
                    throw new TapeException(line, $"the end line counts {end} frames; the tape has {tape.Frames.Count}");
                tape.FinalDigest = Digest(e, line) ?? throw new TapeException(line, "the end line has no digest");
                if (i != lines.Count - 1) throw new TapeException(line + 1, "lines after the end line");
                return tape;
            }
            tape.Frames.Add(Frame(e, line, tape, held, seen, isScene));
        }
        throw new TapeException(lines.Count, $"the tape stops after frame {tape.Frames.Count} without its end line (truncated?)");
    }

    static void ReadStore(JsonElement store, List<KeyValuePair<string, object>> into)
    {
        if (store.ValueKind != JsonValueKind.Object) throw new TapeException(1, "\"store\" must be an object of saved values");
        foreach (var entry in store.EnumerateObject())
        {
            object value = entry.Value.ValueKind switch
            {
                JsonValueKind.String => entry.Value.GetString()!,
                JsonValueKind.Number when entry.Value.TryGetInt64(out long n) => n,
                _ => throw new TapeException(1, $"saved value '{entry.Name}' must be a whole number or a string"),
            };
            into.Add(new(entry.Name, value));
        }
    }

    static TapeFrame Frame(JsonElement e, int line, Tape tape, HashSet<int> held, HashSet<int> seen, Func<string, bool> isScene)
    {
        var frame = new TapeFrame { Number = Int(e, "f", line), Delta = tape.Step };
        if (frame.Number != tape.Frames.Count + 1)
            throw new TapeException(line, $"frame {frame.Number} where frame {tape.Frames.Count + 1} should be");
        if (e.TryGetProperty("dt", out _)) frame.Delta = Delta(e, "dt", line, zero: true);
        if (e.TryGetProperty("load", out _))
        {
            frame.Load = Str(e, "load", line);
            if (!isScene(frame.Load)) throw new TapeException(line, $"scene '{frame.Load}' is not in this build");
        }
        if (e.TryGetProperty("size", out var size))
        {
            if (size.ValueKind != JsonValueKind.Array || size.GetArrayLength() != 2 ||
                !size[0].TryGetInt32(out int w) || !size[1].TryGetInt32(out int h) || w < 1 || h < 1 || w > 100_000 || h > 100_000)
                throw new TapeException(line, "\"size\" must be [width, height] in whole pixels");
            frame.Size = (w, h);
        }
        if (e.TryGetProperty("pointer", out var pointer)) frame.Pointer = Point(pointer, line, "\"pointer\"");
        if (e.TryGetProperty("keys", out var keys))
        {
            if (keys.ValueKind != JsonValueKind.Array) throw new TapeException(line, "\"keys\" must be a list of key names");
            foreach (var k in keys.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(k.GetString()))
                    throw new TapeException(line, "\"keys\" must be a list of key names");
                frame.Keys.Add(k.GetString()!);
            }
        }
        seen.Clear();
        if (e.TryGetProperty("touches", out var touches))
        {
            if (touches.ValueKind != JsonValueKind.Array) throw new TapeException(line, "\"touches\" must be a list");
            foreach (var t in touches.EnumerateArray()) frame.Touches.Add(Touch(t, line, held, seen));
        }
        foreach (int id in held)
            if (!seen.Contains(id)) throw new TapeException(line, $"finger {id} is down but neither held nor lifted");
        foreach (var t in frame.Touches)
        {
            if (t.Phase == TapePhase.Up) held.Remove(t.Id);
            else held.Add(t.Id);
        }
        frame.Digest = Digest(e, line);
        return frame;
    }

    static TapeTouch Touch(JsonElement t, int line, HashSet<int> held, HashSet<int> seen)
    {
        if (t.ValueKind != JsonValueKind.Object) throw new TapeException(line, "a touch must be an object {id, x, y, phase}");
        int id = Int(t, "id", line);
        if (id < 0 || id >= MaxFingers) throw new TapeException(line, $"finger id {id} is not 0 to {MaxFingers - 1}");
        if (!seen.Add(id)) throw new TapeException(line, $"finger {id} is listed twice");
        var phase = Str(t, "phase", line) switch
        {
            "down" => TapePhase.Down,
            "held" => TapePhase.Held,
            "up" => TapePhase.Up,
            var p => throw new TapeException(line, $"touch phase '{p}' is not down, held or up"),
        };
        bool wasDown = held.Contains(id);
        if (phase == TapePhase.Down && wasDown) throw new TapeException(line, $"finger {id} goes down while it is down");
        if (phase != TapePhase.Down && !wasDown) throw new TapeException(line, $"finger {id} is {(phase == TapePhase.Up ? "lifted" : "held")} without going down");
        return new TapeTouch(id, Number(t, "x", line), Number(t, "y", line), phase);
    }

    static Vec2 Point(JsonElement p, int line, string what)
    {
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2) throw new TapeException(line, $"{what} must be [x, y]");
        return new Vec2(Finite(p[0], line, what), Finite(p[1], line, what));
    }

    static JsonDocument Object(string text, int line)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException ex) { throw new TapeException(line, $"not JSON ({ex.Message})"); }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            doc.Dispose();
            throw new TapeException(line, "not a JSON object");
        }
        return doc;
    }

    static int Int(JsonElement e, string name, int line)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n)) return n;
        throw new TapeException(line, $"\"{name}\" must be a whole number");
    }

    static string Str(JsonElement e, string name, int line)
    {
        if (e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String) return v.GetString()!;
        throw new TapeException(line, $"\"{name}\" must be a string");
    }

    static int Size(JsonElement e, string name, int line)
    {
        int n = Int(e, name, line);
        if (n < 1 || n > 100_000) throw new TapeException(line, $"\"{name}\" {n} is not a screen size");
        return n;
    }

    static float Number(JsonElement e, string name, int line) =>
        e.TryGetProperty(name, out var v) ? Finite(v, line, $"\"{name}\"") : throw new TapeException(line, $"\"{name}\" is missing");

    static float Finite(JsonElement v, int line, string what)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        throw new TapeException(line, $"{what} must be a finite number");
    }

    /// <summary>A frame time; the window's first frame may take none.</summary>
    static float Delta(JsonElement e, string name, int line, bool zero = false)
    {
        float dt = Number(e, name, line);
        if (dt < 0f || (dt == 0f && !zero) || dt > 1f) throw new TapeException(line, $"\"{name}\" {dt.ToString(CultureInfo.InvariantCulture)} is not a frame time (0 to 1 s)");
        return dt;
    }

    static ulong? Digest(JsonElement e, int line)
    {
        if (!e.TryGetProperty("digest", out var d)) return null;
        if (d.ValueKind == JsonValueKind.String && d.GetString() is { Length: 16 } s &&
            ulong.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong v)) return v;
        throw new TapeException(line, "\"digest\" must be 16 hex digits");
    }
}
