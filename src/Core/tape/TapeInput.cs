namespace Plunge.Core;

/// <summary>
/// Plays a tape into a runtime through its input source, the way the window's pointers and keys arrive, and
/// checks the recorded digests as it goes. It reads one frame ahead of the one played, so it knows the end
/// line when the last frame has run; a damaged line throws <see cref="TapeException"/> when it is reached.
/// </summary>
public sealed class TapeInput : IInputSource
{
    readonly Tape _tape;
    readonly Runtime _runtime;
    readonly StateDigest _digest = new();
    readonly TapeFrame _next = new();
    TapeFrame? _frame;
    Vec2 _pointerFraction;
    bool _more;
    int _played;

    /// <summary>
    /// Puts the tape's saved values into the runtime's store (give it a scratch data folder), loads the tape's
    /// scene at its screen size and stands in as the runtime's input source.
    /// </summary>
    public TapeInput(Tape tape, Runtime runtime)
    {
        _tape = tape;
        _runtime = runtime;
        foreach (var (key, value) in tape.Store)
        {
            if (value is string text) runtime.Store.SetString(key, text);
            else runtime.Store.SetLong(key, (long)value);
        }
        runtime.ScreenWidth = tape.Width;
        runtime.ScreenHeight = tape.Height;
        runtime.LoadScene(tape.Scene);
        Attach();
        _more = tape.Next(_next);
    }

    public bool Done => !_more;

    /// <summary>Frames played so far.</summary>
    public int Played => _played;

    /// <summary>Plays the next frame; the message of the first digest that differs, else null.</summary>
    public string? Step()
    {
        var frame = _frame = _next;
        _played++;
        if (frame.Size is var (w, h))
        {
            _runtime.ScreenWidth = w;
            _runtime.ScreenHeight = h;
        }
        if (frame.Load != null) _runtime.LoadScene(frame.Load);
        // A scripted player takes the source as its level loads; the tape's fingers are the ones that count.
        Attach();
        _runtime.Frame(frame.Delta);
        _frame = null;
        if (frame.Digest is { } want && Check(want, frame.Number, end: false) is { } mismatch) return mismatch;
        int number = frame.Number;
        _more = _tape.Next(_next);
        return Done ? Check(_tape.FinalDigest, number, end: true) : null;
    }

    string? Check(ulong want, int frame, bool end)
    {
        ulong got = _digest.Of(_runtime);
        if (got == want) return null;
        return $"digest differs at frame {frame}{(end ? " (the end line)" : "")}: {StateDigest.Hex(got)}, the tape has {StateDigest.Hex(want)}";
    }

    void Attach() => _runtime.Input.Source = this;

    public Vec2 PointerPosition => new(_pointerFraction.x * _runtime.ScreenWidth, _pointerFraction.y * _runtime.ScreenHeight);

    public void ReadTouches(List<TouchPoint> touches)
    {
        if (_frame == null) return;
        if (_frame.Pointer is { } p) _pointerFraction = p;
        float w = _runtime.ScreenWidth, h = _runtime.ScreenHeight;
        var list = _frame.Touches;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.Phase != TapePhase.Up) touches.Add(new TouchPoint(t.Id, new Vec2(t.X * w, t.Y * h)));
        }
    }

    public bool KeyPressed(string key)
    {
        if (_frame == null) return false;
        var keys = _frame.Keys;
        for (int i = 0; i < keys.Count; i++)
            if (string.Equals(keys[i], key, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
