/*
 * Checks the text form of an input tape: a header line, one JSON line per frame, then an end line
 * with the frame count and a digest. Parse opens a tape from joined lines and pulls frames with
 * Next until it returns false; malformed text surfaces as a TapeException whose message names the
 * line. The last test drives a headless runtime from a tape through TapeInput, to see fractions
 * turned into pixels and a key into a click.
 */
using Plunge.Core;

namespace Plunge.Tests;

public sealed class TapeFormatTests
{
    /// <summary>
    /// The step is 1/60 s written out as a float; a frame without its own dt takes this value.
    /// </summary>
    const string Header = """{"tape":"plunge-input","version":1,"scene":"empty","seed":3,"step":0.016666668,"width":540,"height":960}""";
    /// <summary>
    /// Finger 0 goes down here and up in Frame2, so the two lines belong together and in this
    /// order: a finger that is down has to be listed in each frame until it lifts.
    /// </summary>
    const string Frame1 = """{"f":1,"touches":[{"id":0,"x":0.5,"y":0.25,"phase":"down"}]}""";
    const string Frame2 = """{"f":2,"dt":0.02,"touches":[{"id":0,"x":0.5,"y":0.3,"phase":"up"}],"keys":["Space"]}""";
    const string End = """{"end":2,"digest":"0123456789abcdef"}""";

    /// <summary>Reads a whole tape, each frame into a frame of its own.</summary>
    static (Tape Tape, List<TapeFrame> Frames) Parse(params string[] lines)
    {
        var tape = Tape.FromText(string.Join("\n", lines) + "\n", name => name == "empty");
        var frames = new List<TapeFrame>();
        // Next fills the frame it is given, so a fresh one is made per turn; sharing one would
        // leave the list holding the last frame several times over.
        for (var frame = new TapeFrame(); tape.Next(frame); frame = new TapeFrame()) frames.Add(frame);
        return (tape, frames);
    }

    [Fact]
    public void A_tape_reads_back_its_header_frames_touches_keys_and_digests()
    {
        var (tape, frames) = Parse(Header, Frame1, Frame2, End);
        Assert.Equal(("empty", 3, 540, 960, false), (tape.Scene, tape.Seed, tape.Width, tape.Height, tape.Autoplay));
        Assert.Equal(2, frames.Count);
        Assert.Equal(1f / 60f, frames[0].Delta);
        Assert.Equal(0.02f, frames[1].Delta);
        Assert.Equal(new TapeTouch(0, 0.5f, 0.25f, TapePhase.Down), frames[0].Touches[0]);
        Assert.Equal(new TapeTouch(0, 0.5f, 0.3f, TapePhase.Up), frames[1].Touches[0]);
        Assert.Equal(new[] { "Space" }, frames[1].Keys);
        Assert.Equal(0x0123456789abcdefUL, tape.FinalDigest);
    }

    /// <summary>The reader keeps one line at a time, so a line must have an end: one too long is refused as it comes.</summary>
    [Fact]
    public void A_line_over_the_cap_is_refused_naming_it_and_a_frame_line_can_be_read_into_the_same_frame_again()
    {
        // The line is well-formed JSON with the right frame number, so its length is the only
        // ground for refusing it.
        string huge = $$"""{"f":2,"keys":["{{new string('k', Tape.MaxLineBytes)}}"]}""";
        var ex = Assert.Throws<TapeException>(() => Parse(Header, Frame1, huge, End));
        Assert.Equal($"line 3: longer than {Tape.MaxLineBytes} bytes: not a tape line", ex.Message);

        // The JSON around the padding takes 27 bytes, so the spaces bring the line to exactly the
        // cap, which is still accepted. The CRLF breaks below show that line ends are not counted
        // towards it.
        string longest = $$"""{"f":2,"pointer":[0.5,0.5]{{new string(' ', Tape.MaxLineBytes - 27)}}}""";
        Assert.Equal(Tape.MaxLineBytes, System.Text.Encoding.UTF8.GetByteCount(longest));
        using var tape = Tape.FromText(string.Join("\r\n", Header, """{"f":1,"keys":["Space"],"touches":[]}""", longest, End), name => name == "empty");
        var frame = new TapeFrame();
        Assert.True(tape.Next(frame));
        Assert.Equal(new[] { "Space" }, frame.Keys);
        Assert.True(tape.Next(frame));
        // Frame 2 names no keys: Space from frame 1 must not linger in the reused object.
        Assert.Empty(frame.Keys);
        Assert.Equal((2, 0, new Vec2(0.5f, 0.5f)), (frame.Number, frame.Touches.Count, frame.Pointer!.Value));
        Assert.False(tape.Next(frame));
        Assert.Equal(0x0123456789abcdefUL, tape.FinalDigest);
    }

    [Fact]
    public void The_header_carries_the_players_saved_values()
    {
        // The closing brace is cut off to append the store. With no frames the end line must count
        // 0; Replace also turns the 2 inside the digest into 0, which leaves 16 hex digits and so
        // still parses.
        var (tape, _) = Parse(Header[..^1] + ""","store":{"Level":3,"OpenSysTime":"-8584035123606668563"}}""", End.Replace("2", "0"));
        // A whole number comes back as a long, and a quoted one stays a string even though it
        // looks like a number.
        Assert.Equal(new KeyValuePair<string, object>[] { new("Level", 3L), new("OpenSysTime", "-8584035123606668563") }, tape.Store);
    }

    [Theory]
    [InlineData(new[] { "" }, "line 1: empty: not a tape")]
    [InlineData(new[] { """{"tape":"plunge-input","version":1,"scene":"empty","seed":0,"step":0.016666668,"width":540,"height":960,"store":{"Level":1.5}}""" }, "line 1: saved value 'Level' must be a whole number or a string")]
    [InlineData(new[] { "PK\u0003\u0004 zip" }, "line 1: not JSON")]
    [InlineData(new[] { "[1,2]" }, "line 1: not a JSON object")]
    [InlineData(new[] { """{"tape":"other","version":1}""" }, "line 1: not a Plunge input tape")]
    [InlineData(new[] { """{"tape":"plunge-input","version":2,"scene":"empty"}""" }, "line 1: tape version 2; this build plays version 1")]
    [InlineData(new[] { """{"tape":"plunge-input","version":1,"scene":"gone","seed":0,"step":0.016666668,"width":540,"height":960}""" }, "line 1: scene 'gone' is not in this build")]
    [InlineData(new[] { """{"tape":"plunge-input","version":1,"scene":"empty","seed":0,"step":0,"width":540,"height":960}""" }, "line 1: \"step\" 0 is not a frame time")]
    [InlineData(new[] { Header, Frame1 }, "line 2: the tape stops after frame 1 without its end line (truncated?)")]
    [InlineData(new[] { Header, Frame1, """{"f":2,"touches":[{"id":0,"x":0.5,"y""" }, "line 3: not JSON")]
    [InlineData(new[] { Header, Frame2 }, "line 2: frame 2 where frame 1 should be")]
    [InlineData(new[] { Header, """{"f":1,"touches":[{"id":4,"x":0.5,"y":0.5,"phase":"held"}]}""" }, "line 2: finger 4 is held without going down")]
    [InlineData(new[] { Header, Frame1, """{"f":2}""" }, "line 3: finger 0 is down but neither held nor lifted")]
    [InlineData(new[] { Header, Frame1, """{"f":2,"touches":[{"id":0,"x":0.5,"y":0.5,"phase":"down"}]}""" }, "line 3: finger 0 goes down while it is down")]
    [InlineData(new[] { Header, """{"f":1,"touches":[{"id":99,"x":0.5,"y":0.5,"phase":"down"}]}""" }, "line 2: finger id 99 is not 0 to 15")]
    [InlineData(new[] { Header, """{"f":1,"touches":[{"id":0,"x":"left","y":0.5,"phase":"down"}]}""" }, "line 2: \"x\" must be a finite number")]
    [InlineData(new[] { Header, """{"f":1,"touches":[{"id":0,"x":0.5,"y":0.5,"phase":"tap"}]}""" }, "line 2: touch phase 'tap' is not down, held or up")]
    [InlineData(new[] { Header, """{"f":1,"load":"gone"}""" }, "line 2: scene 'gone' is not in this build")]
    [InlineData(new[] { Header, """{"f":1,"digest":"xyz"}""" }, "line 2: \"digest\" must be 16 hex digits")]
    [InlineData(new[] { Header, Frame1, Frame2, """{"end":3,"digest":"0123456789abcdef"}""" }, "line 4: the end line counts 3 frames; the tape has 2")]
    [InlineData(new[] { Header, Frame1, Frame2, End, """{"f":3}""" }, "line 5: lines after the end line")]
    [InlineData(new[] { Header, Frame1, "", Frame2, End }, "line 3: an empty line")]
    [InlineData(new[] { Header, """{"touches":[]}""" }, "line 2: \"f\" must be a whole number")]
    [InlineData(new[] { Header, """{"f":1,"size":[540]}""" }, "line 2: \"size\" must be [width, height] in whole pixels")]
    [InlineData(new[] { Header, """{"f":1,"pointer":[0.5,0.5,0.5]}""" }, "line 2: \"pointer\" must be [x, y]")]
    [InlineData(new[] { Header, """{"f":1,"keys":["Space",""]}""" }, "line 2: \"keys\" must be a list of key names")]
    [InlineData(new[] { Header, """{"f":1,"touches":[{"id":0,"x":0.5,"y":0.5,"phase":"down"},{"id":0,"x":0.5,"y":0.5,"phase":"down"}]}""" }, "line 2: finger 0 is listed twice")]
    [InlineData(new[] { Header, """{"f":1,"touches":[{"id":0,"y":0.5,"phase":"down"}]}""" }, "line 2: \"x\" is missing")]
    [InlineData(new[] { Header, """{"f":1} {"f":2}""" }, "line 2: not JSON")]
    [InlineData(new[] { Header, Frame1, Frame2, """{"end":2}""" }, "line 4: the end line has no digest")]
    public void A_file_that_is_not_a_tape_is_refused_naming_its_line(string[] lines, string message)
    {
        var ex = Assert.Throws<TapeException>(() => Parse(lines));
        Assert.StartsWith(message, ex.Message);
    }

    /// <summary>Positions are fractions of the screen the frame ran on, y up; a size change applies from its frame on.</summary>
    [Fact]
    public void A_replayed_touch_arrives_in_pixels_of_the_screen_of_its_frame_with_its_keys()
    {
        // Finger 0 taps at (0.5, 0.25) on 540 × 960, which is pixel (270, 240). Frame 3 doubles
        // the screen, so the same fraction from finger 2 is (540, 480) and the pointer at (0.1,
        // 0.2) is (108, 384).
        var tape = Tape.FromText(string.Join("\n", new[]
        {
            Header.Replace("\"empty\"", "\"test\""),
            Frame1,
            """{"f":2,"touches":[{"id":0,"x":0.5,"y":0.25,"phase":"up"}]}""",
            """{"f":3,"size":[1080,1920],"pointer":[0.1,0.2],"touches":[{"id":2,"x":0.5,"y":0.25,"phase":"down"}],"keys":["Space"]}""",
            """{"f":4,"touches":[{"id":2,"x":0.5,"y":0.25,"phase":"up"}]}""",
            """{"end":4,"digest":"0000000000000000"}""",
        }), name => name == "test");
        int clicks = 0;
        using var h = new Headless(r =>
        {
            var canvas = r.CreateNode("Canvas");
            canvas.AddComponent<Canvas>();
            var node = r.CreateNode("Dive", canvas);
            // The button sits at the top edge, far from both touches, so a click can come only
            // from its Space shortcut.
            node.AddComponent<RectTransform>().Place(new Vec2(0.5f, 1f), new Vec2(100f, 50f), new Vec2(0f, -40f));
            node.AddComponent<Image>();
            var button = node.AddComponent<Button>();
            button.Shortcut = "Space";
            button.OnClick.AddListener(() => clicks++);
        });
        var r = h.Runtime;
        var downs = new List<(int, Vec2, int)>();
        var input = new TapeInput(tape, r);
        // Reading the width inside the handler shows that the new size is in force before the
        // finger of its frame is reported.
        r.Input.FingerDown += f => downs.Add((f.Index, f.ScreenPosition, r.ScreenWidth));
        for (int i = 0; i < 3; i++) input.Step();
        Assert.Equal(1, clicks);
        // Frame 4 lists no keys, so the count must stay at 1. The results of Step are left unread,
        // so the digest on the end line plays no part here.
        input.Step();
        Assert.Equal(new[] { (0, new Vec2(270f, 240f), 540), (2, new Vec2(540f, 480f), 1080) }, downs);
        Assert.Equal((1080, 1920), (r.ScreenWidth, r.ScreenHeight));
        Assert.Equal(new Vec2(108f, 384f), r.Input.PointerPosition);
        Assert.Equal(1, clicks);
    }
}
