/*
 * Pulls a recorded run out of a byte stream, one JSON line at a time. The constructor takes the
 * header line; the caller then calls Next until it returns false, and Next passes each line
 * through ReadLine and CheckObject before ReadFrame or End takes it. A line is a span over the
 * shared _buffer, good only until the next ReadLine, so whatever must outlast it is copied. _line,
 * Frames and _held carry the place in the tape and the fingers down from one call to the next, so
 * a tape is read forward, once.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Plunge.Core;

/// <summary>
/// A recorded run, read as it plays: a header line, one line per frame and an end line, each a JSON object.
/// <see cref="TapeRecorder"/> writes them. Opening reads and checks the header; <see cref="Next"/> reads and
/// checks one frame at a time into the caller's <see cref="TapeFrame"/>, so memory stays flat whatever the
/// tape's length, and a damaged line is refused when it is reached, naming it.
/// </summary>
public sealed class Tape : IDisposable
{
    /// <summary>
    /// The header's "tape" value must equal this in both IsTapeFile and ReadHeader, so changing it
    /// shuts out the tapes already recorded.
    /// </summary>
    public const string Kind = "plunge-input";
    /// <summary>
    /// Compared for equality: a header with a lower number is refused just as one with a higher
    /// number is.
    /// </summary>
    public const int Version = 1;
    /// <summary>A digest goes on every this many frames, and on the last.</summary>
    public const int DigestEvery = 60;
    /// <summary>
    /// Ids run from 0 to 15. Each one takes a bit of an int in _held and in CheckTouches, so no
    /// more than 32 would fit without wider masks.
    /// </summary>
    public const int MaxFingers = 16;
    /// <summary>The longest line a tape may hold: a frame line is under 2 KB, a header with a big store well under this.</summary>
    public const int MaxLineBytes = 1 << 20;

    /// <summary>
    /// ReadHeader fills these fields before the constructor returns. Step is above 0 and at most 1
    /// second, Width and Height are 1 to 100,000 pixels, and Scene has passed _isScene.
    /// </summary>
    public string Scene = "";
    public int Seed;
    public float Step;
    public int Width, Height;
    public bool Autoplay;
    /// <summary>The player's store when the run began: whole numbers and strings by key.</summary>
    public readonly List<KeyValuePair<string, object>> Store = new();
    /// <summary>The digest after the last frame, once <see cref="Next"/> has read the end line.</summary>
    public ulong FinalDigest;
    /// <summary>Frames read so far.</summary>
    public int Frames { get; private set; }

    readonly Stream _stream;
    /// <summary>
    /// Asked about the header's scene and again for each "load" in a frame, so a tape naming a
    /// scene this build lacks stops at that line.
    /// </summary>
    readonly Func<string, bool> _isScene;
    /// <summary>
    /// Starts at 64 KB and doubles only when a line does not fit, up to MaxLineBytes + 2.
    /// </summary>
    byte[] _buffer = new byte[64 * 1024];
    /// <summary>
    /// The bytes from _start up to _end have been read from the stream but not yet handed out as
    /// lines. _line is the number, from 1, of the line asked for last, and goes into the error
    /// messages.
    /// </summary>
    int _start, _end, _line;
    bool _ended;
    // Fingers down after the frame read last, a bit per id.
    int _held;

    /// <summary>Reads the header from <paramref name="stream"/>, which the tape owns from then on.</summary>
    public Tape(Stream stream, Func<string, bool> isScene)
    {
        _stream = stream;
        _isScene = isScene;
        // If the header is refused the caller gets no tape to dispose, so the stream has to be
        // closed here or the file would stay open.
        try { ReadHeader(); }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Opens a tape file; <paramref name="isScene"/> tells which scene names this build has.</summary>
    public static Tape Open(string path, Func<string, bool> isScene) => new(OpenFile(path), isScene);

    /// <summary>A tape held in memory as text.</summary>
    public static Tape FromText(string text, Func<string, bool> isScene) =>
        new(new MemoryStream(Encoding.UTF8.GetBytes(text), writable: false), isScene);

    /// <summary>The file to read a tape from, or why it cannot be read.</summary>
    public static Stream OpenFile(string path)
    {
        // A buffer size of 1 turns off FileStream's own buffering, since ReadLine already reads in
        // large blocks. FileShare.Read lets others read the tape meanwhile but not write to it.
        try { return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new TapeException($"cannot be read: {ex.Message}");
        }
    }

    /// <summary>Whether <paramref name="path"/> begins with a tape's header line, of any version.</summary>
    public static bool IsTapeFile(string path)
    {
        try
        {
            using var file = OpenFile(path);
            var start = new byte[MaxLineBytes];
            // A single Read may return less than asked for; ReadAtLeast keeps on until the array
            // is full or the file ends.
            int length = file.ReadAtLeast(start, start.Length, throwOnEndOfStream: false);
            // With no line break in the bytes read, the whole of them is tried as the header.
            int end = start.AsSpan(0, length).IndexOf((byte)'\n');
            using var header = JsonDocument.Parse(start.AsMemory(0, end < 0 ? length : end));
            return header.RootElement.ValueKind == JsonValueKind.Object && header.RootElement.TryGetProperty("tape", out var kind) &&
                kind.ValueKind == JsonValueKind.String && kind.GetString() == Kind;
        }
        catch (Exception ex) when (ex is TapeException or JsonException or IOException) { return false; }
    }

    public void Dispose() => _stream.Dispose();

    /// <summary>
    /// Reads the next frame into <paramref name="frame"/>; false once the end line is read and checked, with
    /// <see cref="FinalDigest"/> set. A damaged line throws <see cref="TapeException"/>.
    /// </summary>
    public bool Next(TapeFrame frame)
    {
        // Once the end line has been accepted, further calls keep returning false and leave the
        // frame alone.
        if (_ended) return false;
        // ReadLine counts a line even when there is none left, so _line - 1 names the last line
        // the tape really has.
        if (!ReadLine(out var text))
            throw new TapeException(_line - 1, $"the tape stops after frame {Frames} without its end line (truncated?)");
        if (text.IsEmpty) throw new TapeException(_line, "an empty line");
        // The full JSON check comes first, so ReadFrame can walk the tokens without handling
        // syntax errors itself.
        if (CheckObject(text))
        {
            End(text);
            return false;
        }
        ReadFrame(text, frame);
        return true;
    }

    void ReadHeader()
    {
        if (!ReadLine(out var text) || text.IsEmpty) throw new TapeException(1, "empty: not a tape");
        // Called for its exceptions, which carry a line number; the answer about "end" plays no
        // part in a header.
        CheckObject(text);
        // JsonDocument needs memory it can hold on to, and the span points into a buffer that is
        // reused, hence the copy.
        using var header = JsonDocument.Parse(text.ToArray());
        var h = header.RootElement;
        if (!h.TryGetProperty("tape", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != Kind)
            throw new TapeException(1, $"not a Plunge input tape (no \"tape\":\"{Kind}\")");
        int version = Int(h, "version", 1);
        if (version != Version) throw new TapeException(1, $"tape version {version}; this build plays version {Version}");
        Scene = Str(h, "scene", 1);
        if (!_isScene(Scene)) throw new TapeException(1, $"scene '{Scene}' is not in this build");
        Seed = Int(h, "seed", 1);
        Step = Delta(Number(h, "step", 1), "step", 1);
        Width = Size(h, "width", 1);
        Height = Size(h, "height", 1);
        // Optional: a missing "autoplay", or any value but true, means false and is no error.
        Autoplay = h.TryGetProperty("autoplay", out var a) && a.ValueKind == JsonValueKind.True;
        if (h.TryGetProperty("store", out var store)) ReadStore(store, Store);
    }

    /// <summary>
    /// The next line without its line break, and false at the end of the file. A line longer than
    /// <see cref="MaxLineBytes"/> is refused as soon as that many bytes have come without a break.
    /// </summary>
    bool ReadLine(out ReadOnlySpan<byte> line)
    {
        _line++;
        // Marks how far the search for a line break has come, so after a further read just the new
        // bytes are searched.
        int scanned = _start;
        while (true)
        {
            int at = _buffer.AsSpan(scanned, _end - scanned).IndexOf((byte)'\n');
            if (at >= 0)
            {
                // Line measures from _start, so it must run before _start moves past the break.
                line = Line(scanned + at);
                _start = scanned + at + 1;
                if (line.Length > MaxLineBytes) throw TooLong();
                return true;
            }
            // Room for a line at the cap and its "\r\n".
            if (_end - _start > MaxLineBytes + 1) throw TooLong();
            // Moves the unfinished line to the front of the buffer, which frees the space of lines
            // already handed out and overwrites them.
            if (_start > 0)
            {
                Buffer.BlockCopy(_buffer, _start, _buffer, 0, _end - _start);
                _end -= _start;
                _start = 0;
            }
            // The length check above leaves at most MaxLineBytes + 1 bytes pending, so after this
            // there is room for at least one more. Read is therefore never asked for zero bytes,
            // and a result of 0 can only mean the end of the stream.
            if (_end == _buffer.Length) Array.Resize(ref _buffer, Math.Min(_buffer.Length * 2, MaxLineBytes + 2));
            scanned = _end;
            int read;
            try { read = _stream.Read(_buffer, _end, _buffer.Length - _end); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                throw new TapeException(_line, $"cannot be read: {ex.Message}");
            }
            if (read == 0)
            {
                // Nothing pending means the file ended on a line break, or is empty; the break
                // after the last line does not start another, empty line.
                if (_end == _start)
                {
                    line = default;
                    return false;
                }
                // The last line, without a break after it.
                line = Line(_end);
                _start = _end;
                if (line.Length > MaxLineBytes) throw TooLong();
                return true;
            }
            _end += read;
        }
    }

    TapeException TooLong() => new(_line, $"longer than {MaxLineBytes} bytes: not a tape line");

    ReadOnlySpan<byte> Line(int stop)
    {
        var line = _buffer.AsSpan(_start, stop - _start);
        // A UTF-8 byte order mark, three bytes long, is dropped from the first line alone; the
        // JSON reader would refuse it.
        if (_line == 1 && line.StartsWith("\uFEFF"u8)) line = line[3..];
        if (!line.IsEmpty && line[^1] == (byte)'\r') line = line[..^1];
        return line;
    }

    /// <summary>Checks that the line is one JSON object; whether it is the end line (it has "end").</summary>
    bool CheckObject(ReadOnlySpan<byte> text)
    {
        var r = new Utf8JsonReader(text);
        bool end = false;
        try
        {
            r.Read();
            if (r.TokenType != JsonTokenType.StartObject)
            {
                // Reads the rest of the value before refusing it, so broken text is reported as
                // not JSON: "[1,2" gives that message, "[1,2]" gives "not a JSON object".
                r.Skip();
                while (r.Read()) { }
                throw new TapeException(_line, "not a JSON object");
            }
            // Depth 1 is the outer object's own names, so an "end" inside a nested value does not
            // make an end line. The loop goes on after a match because the rest of the line still
            // has to be checked.
            while (r.Read())
                if (r.CurrentDepth == 1 && r.TokenType == JsonTokenType.PropertyName && r.ValueTextEquals("end"u8)) end = true;
        }
        catch (JsonException ex) { throw new TapeException(_line, $"not JSON ({ex.Message})"); }
        return end;
    }

    void End(ReadOnlySpan<byte> text)
    {
        using (var doc = JsonDocument.Parse(text.ToArray()))
        {
            var e = doc.RootElement;
            // GetProperty cannot miss here: CheckObject found "end" in this same line.
            var end = e.GetProperty("end");
            // A count that differs from the frames read means lines were lost or added: after 120
            // frames only "end":120 passes.
            if (end.ValueKind != JsonValueKind.Number || !end.TryGetInt32(out int n) || n != Frames)
                throw new TapeException(_line, $"the end line counts {end} frames; the tape has {Frames}");
            FinalDigest = (e.TryGetProperty("digest", out var d) ? Digest(d, _line) : null)
                ?? throw new TapeException(_line, "the end line has no digest");
        }
        // Even an empty line after the end line is refused. The ended flag is set last, once this
        // has passed too.
        if (ReadLine(out _)) throw new TapeException(_line, "lines after the end line");
        _ended = true;
    }

    static void ReadStore(JsonElement store, List<KeyValuePair<string, object>> into)
    {
        if (store.ValueKind != JsonValueKind.Object) throw new TapeException(1, "\"store\" must be an object of saved values");
        foreach (var entry in store.EnumerateObject())
        {
            // Whole numbers are boxed as long whatever their size, so a reader of Store must unbox
            // long, not int. A number such as 1.5 falls through to the refusal.
            object value = entry.Value.ValueKind switch
            {
                JsonValueKind.String => entry.Value.GetString()!,
                JsonValueKind.Number when entry.Value.TryGetInt64(out long n) => n,
                _ => throw new TapeException(1, $"saved value '{entry.Name}' must be a whole number or a string"),
            };
            // Entries keep the order of the header, and a key given twice is added twice.
            into.Add(new(entry.Name, value));
        }
    }

    /// <summary>A frame line, already known to be one JSON object; read without allocating but for key and scene names.</summary>
    void ReadFrame(ReadOnlySpan<byte> text, TapeFrame frame)
    {
        int line = _line;
        // The caller's frame is used again for each line, so it is cleared first. Clear is given
        // Step, and a line without "dt" sets no Delta below.
        frame.Clear(Step);
        int? number = null;
        var r = new Utf8JsonReader(text);
        r.Read();
        // Each branch must consume exactly its own value, so that the next Read lands on a
        // property name or on the closing brace. A branch that stopped short would end the loop
        // early and drop the rest of the line.
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            if (r.ValueTextEquals("f"u8)) number = Int(ref r, "f", line);
            else if (r.ValueTextEquals("dt"u8)) frame.Delta = Delta(Finite(ref r, line, "\"dt\""), "dt", line, zero: true);
            else if (r.ValueTextEquals("load"u8))
            {
                frame.Load = Str(ref r, "load", line);
                if (!_isScene(frame.Load)) throw new TapeException(line, $"scene '{frame.Load}' is not in this build");
            }
            else if (r.ValueTextEquals("size"u8)) frame.Size = ScreenSize(ref r, line);
            else if (r.ValueTextEquals("pointer"u8)) frame.Pointer = Point(ref r, line, "\"pointer\"");
            else if (r.ValueTextEquals("keys"u8)) Keys(ref r, frame.Keys, line);
            else if (r.ValueTextEquals("touches"u8)) Touches(ref r, frame.Touches, line);
            else if (r.ValueTextEquals("digest"u8))
            {
                r.Read();
                frame.Digest = Digest(ref r, line);
            }
            else
            {
                // Unknown names are passed over, nested values included: Read steps onto the value
                // and Skip goes to its end.
                r.Read();
                r.Skip();
            }
        }
        frame.Number = number ?? throw new TapeException(line, "\"f\" must be a whole number");
        // Frames are numbered from 1 without gaps: with 41 read, only 42 is accepted, so a lost or
        // repeated line shows up at once.
        if (frame.Number != Frames + 1) throw new TapeException(line, $"frame {frame.Number} where frame {Frames + 1} should be");
        var touches = frame.Touches;
        CheckTouches(touches, line);
        // Runs after CheckTouches, which has proved each id to be 0 to 15; a shift by a larger
        // number would wrap round and hit another finger's bit. With fingers 0 and 2 down (binary
        // 101), 0 held and 2 up leaves 001.
        for (int i = 0; i < touches.Count; i++)
        {
            if (touches[i].Phase == TapePhase.Up) _held &= ~(1 << touches[i].Id);
            else _held |= 1 << touches[i].Id;
        }
        Frames++;
    }

    static (int, int) ScreenSize(ref Utf8JsonReader r, int line)
    {
        const string Bad = "\"size\" must be [width, height] in whole pixels";
        r.Read();
        if (r.TokenType != JsonTokenType.StartArray) throw new TapeException(line, Bad);
        int w = 0, h = 0, n = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before the value is stored, so a third element is refused; the
            // test after the loop catches fewer than two.
            if (n >= 2 || r.TokenType != JsonTokenType.Number || !r.TryGetInt32(out int v) || v < 1 || v > 100_000)
                throw new TapeException(line, Bad);
            if (n++ == 0) w = v;
            else h = v;
        }
        if (n != 2) throw new TapeException(line, Bad);
        return (w, h);
    }

    static Vec2 Point(ref Utf8JsonReader r, int line, string what)
    {
        r.Read();
        if (r.TokenType != JsonTokenType.StartArray) throw new TapeException(line, $"{what} must be [x, y]");
        float x = 0f, y = 0f;
        int n = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            if (n >= 2) throw new TapeException(line, $"{what} must be [x, y]");
            // The loop has already stepped onto the element, so this calls Number, which does not
            // advance, and not Finite, which would skip one.
            float v = Number(ref r, line, what);
            if (n++ == 0) x = v;
            else y = v;
        }
        if (n != 2) throw new TapeException(line, $"{what} must be [x, y]");
        return new Vec2(x, y);
    }

    static void Keys(ref Utf8JsonReader r, List<string> keys, int line)
    {
        const string Bad = "\"keys\" must be a list of key names";
        keys.Clear();
        r.Read();
        if (r.TokenType != JsonTokenType.StartArray) throw new TapeException(line, Bad);
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // The reader runs over one unbroken span, so ValueSpan always holds the token, and an
            // empty one is an empty name.
            if (r.TokenType != JsonTokenType.String || r.ValueSpan.IsEmpty) throw new TapeException(line, Bad);
            keys.Add(r.GetString()!);
        }
    }

    static void Touches(ref Utf8JsonReader r, List<TapeTouch> touches, int line)
    {
        touches.Clear();
        r.Read();
        if (r.TokenType != JsonTokenType.StartArray) throw new TapeException(line, "\"touches\" must be a list");
        while (r.Read() && r.TokenType != JsonTokenType.EndArray) touches.Add(Touch(ref r, line));
    }

    static TapeTouch Touch(ref Utf8JsonReader r, int line)
    {
        if (r.TokenType != JsonTokenType.StartObject) throw new TapeException(line, "a touch must be an object {id, x, y, phase}");
        // Nullable, so that a missing field can be told from a real 0: finger 0 at x 0 is a valid
        // touch.
        int? id = null;
        float? x = null, y = null;
        TapePhase? phase = null;
        while (r.Read() && r.TokenType == JsonTokenType.PropertyName)
        {
            if (r.ValueTextEquals("id"u8)) id = Int(ref r, "id", line);
            else if (r.ValueTextEquals("x"u8)) x = Finite(ref r, line, "\"x\"");
            else if (r.ValueTextEquals("y"u8)) y = Finite(ref r, line, "\"y\"");
            else if (r.ValueTextEquals("phase"u8)) phase = Phase(ref r, line);
            else
            {
                r.Read();
                r.Skip();
            }
        }
        return new TapeTouch(id ?? throw new TapeException(line, "\"id\" must be a whole number"),
            x ?? throw new TapeException(line, "\"x\" is missing"),
            y ?? throw new TapeException(line, "\"y\" is missing"),
            phase ?? throw new TapeException(line, "\"phase\" must be a string"));
    }

    /// <summary>Each finger in range, listed once, and going down, held or up as the frame before left it.</summary>
    void CheckTouches(List<TapeTouch> touches, int line)
    {
        // One bit for each finger listed in this frame. It catches duplicates in the first loop
        // and, set against _held, forgotten fingers in the second.
        int seen = 0;
        for (int i = 0; i < touches.Count; i++)
        {
            var (finger, p) = (touches[i].Id, touches[i].Phase);
            if (finger < 0 || finger >= MaxFingers) throw new TapeException(line, $"finger id {finger} is not 0 to {MaxFingers - 1}");
            int bit = 1 << finger;
            if ((seen & bit) != 0) throw new TapeException(line, $"finger {finger} is listed twice");
            seen |= bit;
            // _held still describes the frame before, as ReadFrame updates it only after this
            // method returns. If finger 3 was down, "held" and "up" pass for it, "down" is
            // refused, and leaving it out is refused by the loop below.
            bool wasDown = (_held & bit) != 0;
            if (p == TapePhase.Down && wasDown) throw new TapeException(line, $"finger {finger} goes down while it is down");
            if (p != TapePhase.Down && !wasDown) throw new TapeException(line, $"finger {finger} is {(p == TapePhase.Up ? "lifted" : "held")} without going down");
        }
        for (int id = 0; id < MaxFingers; id++)
            if ((_held & (1 << id)) != 0 && (seen & (1 << id)) == 0) throw new TapeException(line, $"finger {id} is down but neither held nor lifted");
    }

    static TapePhase Phase(ref Utf8JsonReader r, int line)
    {
        r.Read();
        if (r.TokenType != JsonTokenType.String) throw new TapeException(line, "\"phase\" must be a string");
        // Compares the raw bytes, case included, and makes a string only for the error message.
        if (r.ValueTextEquals("down"u8)) return TapePhase.Down;
        if (r.ValueTextEquals("held"u8)) return TapePhase.Held;
        if (r.ValueTextEquals("up"u8)) return TapePhase.Up;
        throw new TapeException(line, $"touch phase '{r.GetString()}' is not down, held or up");
    }

    static int Int(ref Utf8JsonReader r, string name, int line)
    {
        r.Read();
        // TryGetInt32 turns down fractions and numbers beyond an int, so 1.5 and 3000000000 get
        // the same message as a string would.
        if (r.TokenType == JsonTokenType.Number && r.TryGetInt32(out int n)) return n;
        throw new TapeException(line, $"\"{name}\" must be a whole number");
    }

    static string Str(ref Utf8JsonReader r, string name, int line)
    {
        r.Read();
        if (r.TokenType == JsonTokenType.String) return r.GetString()!;
        throw new TapeException(line, $"\"{name}\" must be a string");
    }

    static float Finite(ref Utf8JsonReader r, int line, string what)
    {
        r.Read();
        return Number(ref r, line, what);
    }

    static float Number(ref Utf8JsonReader r, int line, string what)
    {
        // The reader must already be on the value. A number too large for a float, such as 1e39,
        // is refused as well.
        if (r.TokenType == JsonTokenType.Number && r.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        throw new TapeException(line, $"{what} must be a finite number");
    }

    static ulong? Digest(ref Utf8JsonReader r, int line)
    {
        Span<char> hex = stackalloc char[16];
        // Without escapes and with 16 bytes, each byte is one character and can be widened
        // directly; a byte outside ASCII is no hex digit and fails the parse. Sixteen digits fill
        // a ulong exactly, so nothing can overflow. The result is never null: it is a value or an
        // exception.
        if (r.TokenType == JsonTokenType.String && !r.ValueIsEscaped && r.ValueSpan.Length == 16)
        {
            for (int i = 0; i < 16; i++) hex[i] = (char)r.ValueSpan[i];
            if (ulong.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong v)) return v;
        }
        throw new TapeException(line, "\"digest\" must be 16 hex digits");
    }

    static ulong? Digest(JsonElement d, int line)
    {
        // AllowHexSpecifier on its own accepts digits of either case but no sign, spaces or "0x".
        if (d.ValueKind == JsonValueKind.String && d.GetString() is { Length: 16 } s &&
            ulong.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong v)) return v;
        throw new TapeException(line, "\"digest\" must be 16 hex digits");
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
        // The same bounds as ScreenSize applies to a "size" within a frame; keep the two in step.
        if (n < 1 || n > 100_000) throw new TapeException(line, $"\"{name}\" {n} is not a screen size");
        return n;
    }

    static float Number(JsonElement e, string name, int line)
    {
        if (!e.TryGetProperty(name, out var v)) throw new TapeException(line, $"\"{name}\" is missing");
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f)) return f;
        throw new TapeException(line, $"\"{name}\" must be a finite number");
    }

    /// <summary>A frame time; the window's first frame may take none.</summary>
    static float Delta(float dt, string name, int line, bool zero = false)
    {
        // Expects a value already known to be finite, as NaN would pass all three comparisons.
        // Exactly 1 is allowed; 0 passes for a frame's "dt" but not for the header's "step".
        if (dt < 0f || (dt == 0f && !zero) || dt > 1f) throw new TapeException(line, $"\"{name}\" {dt.ToString(CultureInfo.InvariantCulture)} is not a frame time (0 to 1 s)");
        return dt;
    }
}
