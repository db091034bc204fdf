using System.Globalization;
using System.Text;

namespace Plunge.Core;

/// <summary>
/// Stands between an input source and the game and writes what the game was given to a tape, a line a frame.
/// Positions go to the game as the tape will hold them (fractions of the screen to five places), so a replay
/// hands the game the very same numbers.
/// </summary>
public sealed class TapeRecorder : IInputSource, IDisposable
{
    readonly TextWriter _out;
    readonly Runtime _runtime;
    readonly float _step;
    readonly StringBuilder _line = new(1024);
    readonly List<TouchPoint> _read = new();
    readonly List<TapeTouch> _frame = new();
    readonly List<TapeTouch> _last = new();
    readonly List<string> _keys = new();
    readonly StateDigest _digest = new();
    IInputSource? _inner;
    Vec2 _pointer, _pointerFraction, _lastFraction;
    bool _pointerRead;
    int _width, _height, _frames;
    string? _load;

    /// <summary>
    /// Writes the header; call after the scene has loaded. <paramref name="store"/> is the player's store as it
    /// was before the load (the saved level changes the dive), so a replay starts from the same values.
    /// </summary>
    public TapeRecorder(TextWriter output, Runtime runtime, int seed, float step, bool autoplay,
        IReadOnlyList<KeyValuePair<string, object>>? store = null)
    {
        _out = output;
        _runtime = runtime;
        _step = step;
        _width = runtime.ScreenWidth;
        _height = runtime.ScreenHeight;
        _line.Append("{\"tape\":\"").Append(Tape.Kind).Append("\",\"version\":").Append(Tape.Version)
            .Append(",\"scene\":");
        Quote(runtime.SceneName);
        _line.Append(",\"seed\":").Append(CultureInfo.InvariantCulture, $"{seed}").Append(",\"step\":");
        Num(step);
        _line.Append(",\"width\":").Append(_width).Append(",\"height\":").Append(_height);
        if (autoplay) _line.Append(",\"autoplay\":true");
        if (BuildInfo.Commit is { } commit)
        {
            _line.Append(",\"commit\":");
            Quote(commit);
        }
        if (store is { Count: > 0 })
        {
            _line.Append(",\"store\":{");
            for (int i = 0; i < store.Count; i++)
            {
                if (i > 0) _line.Append(',');
                Quote(store[i].Key);
                _line.Append(':');
                if (store[i].Value is string text) Quote(text);
                else _line.Append(CultureInfo.InvariantCulture, $"{store[i].Value}");
            }
            _line.Append('}');
        }
        _line.Append('}');
        Flush();
        Attach();
    }

    /// <summary>Puts the recorder back in front of the game's source (a scripted player sets its own as its level loads).</summary>
    public void Attach()
    {
        if (_runtime.Input.Source == this) return;
        _inner = _runtime.Input.Source;
        _runtime.Input.Source = this;
    }

    /// <summary>Gives the game back the source the recorder stood in front of.</summary>
    public void Detach()
    {
        if (_runtime.Input.Source == this) _runtime.Input.Source = _inner;
    }

    /// <summary>Frames written so far.</summary>
    public int Frames => _frames;

    /// <summary>The window loaded a scene before the coming frame.</summary>
    public void NoteLoad(string scene) => _load = scene;

    public Vec2 PointerPosition => _pointer;

    public void ReadTouches(List<TouchPoint> touches)
    {
        _keys.Clear();
        _frame.Clear();
        _read.Clear();
        float w = _runtime.ScreenWidth, h = _runtime.ScreenHeight;
        if (_inner != null)
        {
            _inner.ReadTouches(_read);
            _pointer = Snap(_inner.PointerPosition, w, h, out _pointerFraction);
        }
        _pointerRead = true;
        for (int i = 0; i < _read.Count; i++)
        {
            var t = _read[i];
            if (t.Index < 0 || t.Index >= Tape.MaxFingers || Has(_frame, t.Index)) continue;
            var p = Snap(t.Position, w, h, out var fraction);
            touches.Add(new TouchPoint(t.Index, p));
            _frame.Add(new TapeTouch(t.Index, fraction.x, fraction.y, Has(_last, t.Index) ? TapePhase.Held : TapePhase.Down));
        }
    }

    public bool KeyPressed(string key)
    {
        if (_inner == null || !_inner.KeyPressed(key)) return false;
        if (!_keys.Contains(key)) _keys.Add(key);
        return true;
    }

    /// <summary>Writes the frame that just ran (<paramref name="delta"/> seconds).</summary>
    public void EndFrame(float delta)
    {
        _frames++;
        _line.Append("{\"f\":").Append(_frames);
        if (delta != _step)
        {
            _line.Append(",\"dt\":");
            Num(delta);
        }
        if (_load != null)
        {
            _line.Append(",\"load\":");
            Quote(_load);
            _load = null;
        }
        if (_runtime.ScreenWidth != _width || _runtime.ScreenHeight != _height)
        {
            _width = _runtime.ScreenWidth;
            _height = _runtime.ScreenHeight;
            _line.Append(",\"size\":[").Append(_width).Append(',').Append(_height).Append(']');
        }
        if (_pointerRead && !_pointerFraction.Equals(_lastFraction))
        {
            _line.Append(",\"pointer\":[");
            Num(_pointerFraction.x);
            _line.Append(',');
            Num(_pointerFraction.y);
            _line.Append(']');
            _lastFraction = _pointerFraction;
        }
        WriteTouches();
        if (_keys.Count > 0)
        {
            _line.Append(",\"keys\":[");
            for (int i = 0; i < _keys.Count; i++)
            {
                if (i > 0) _line.Append(',');
                Quote(_keys[i]);
            }
            _line.Append(']');
        }
        if (_frames % Tape.DigestEvery == 0)
        {
            _line.Append(",\"digest\":\"");
            Hex(_digest.Of(_runtime));
            _line.Append('"');
        }
        _line.Append('}');
        Flush();
        _last.Clear();
        _last.AddRange(_frame);
        _frame.Clear();
        _keys.Clear();
        _pointerRead = false;
        if (_frames % Tape.DigestEvery == 0) Write(flush: true);
    }

    /// <summary>Writes the end line with the digest of the scene as it stands.</summary>
    public void Finish()
    {
        _line.Append("{\"end\":").Append(_frames).Append(",\"digest\":\"");
        Hex(_digest.Of(_runtime));
        _line.Append("\"}");
        Flush();
        Write(flush: true);
    }

    /// <summary>Writing the tape failed (a full disk …): said once in the log, and the rest of the run goes unrecorded.</summary>
    public bool Failed { get; private set; }

    public void Dispose()
    {
        try { _out.Dispose(); }
        catch (IOException) { } // already reported when the write failed
    }

    void WriteTouches()
    {
        bool any = false;
        for (int i = 0; i < _frame.Count; i++) Touch(_frame[i], ref any);
        for (int i = 0; i < _last.Count; i++)
            if (!Has(_frame, _last[i].Id)) Touch(_last[i] with { Phase = TapePhase.Up }, ref any);
        if (any) _line.Append(']');
    }

    void Touch(TapeTouch t, ref bool any)
    {
        _line.Append(any ? "," : ",\"touches\":[");
        any = true;
        _line.Append("{\"id\":").Append(t.Id).Append(",\"x\":");
        Num(t.X);
        _line.Append(",\"y\":");
        Num(t.Y);
        _line.Append(",\"phase\":\"").Append(t.Phase switch { TapePhase.Down => "down", TapePhase.Held => "held", _ => "up" }).Append("\"}");
    }

    /// <summary>A screen point as the tape keeps it: a fraction of the screen rounded to five places, and the point that fraction makes.</summary>
    internal static Vec2 Snap(Vec2 p, float w, float h, out Vec2 fraction)
    {
        fraction = new Vec2(Fraction(p.x / w), Fraction(p.y / h));
        return new Vec2(fraction.x * w, fraction.y * h);
    }

    /// <summary>Fractions far off the screen are kept within ±1000 screens, and NaN at the origin, so they stay finite.</summary>
    static float Fraction(float f) => float.IsNaN(f) ? 0f : MathF.Round(Math.Clamp(f, -1000f, 1000f), 5);

    static bool Has(List<TapeTouch> list, int id)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].Id == id) return true;
        return false;
    }

    /// <summary>The shortest text that reads back as the same float, formatted in place.</summary>
    void Num(float v)
    {
        Span<char> text = stackalloc char[32];
        v.TryFormat(text, out int length, default, CultureInfo.InvariantCulture);
        _line.Append(text[..length]);
    }

    void Hex(ulong v)
    {
        for (int shift = 60; shift >= 0; shift -= 4) _line.Append("0123456789abcdef"[(int)(v >> shift) & 0xF]);
    }

    void Quote(string s)
    {
        _line.Append('"');
        foreach (char c in s)
        {
            if (c == '"' || c == '\\') _line.Append('\\').Append(c);
            else if (c < ' ') _line.Append("\\u").Append(CultureInfo.InvariantCulture, $"{(int)c:x4}");
            else _line.Append(c);
        }
        _line.Append('"');
    }

    void Flush()
    {
        _line.Append('\n');
        Write(flush: false);
        _line.Clear();
    }

    void Write(bool flush)
    {
        if (Failed) return;
        try
        {
            if (flush) _out.Flush();
            else foreach (var chunk in _line.GetChunks()) _out.Write(chunk.Span);
        }
        catch (IOException ex)
        {
            Failed = true;
            Log.Error($"tape: cannot write the tape ({ex.Message}); the rest of the run is not recorded");
        }
    }
}
