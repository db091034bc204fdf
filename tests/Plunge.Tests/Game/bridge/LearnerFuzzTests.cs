/*
 * Sends malformed, oversized and randomly mangled messages to the two learner scenes and checks
 * that each unusable one is skipped without a reply or a runtime error. Silence can't be awaited,
 * so the tests end their batches with a valid request where they need to show it: once its reply
 * is in, the messages before it have been handled. The random tests work out beforehand which
 * messages deserve an answer, by IkOracle or by comparing with "s", and then match the replies
 * with that. Log checks count the lines that carry the component's tag.
 */
using System.Globalization;
using System.Text;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>Bad learner messages are logged and skipped: no reply, no error, and the channel keeps working.</summary>
[Collection(PythonPeer.PortCollection)]
public sealed class LearnerFuzzTests
{
    /// <summary>
    /// A valid request for one point. Its reply starts with the same two numbers, so it can be told
    /// from an answer to the message sent before it.
    /// </summary>
    const string IkSentinel = "s 0.25,0.5";

    /// <summary>
    /// One bad point spoils a whole request: in "s 1;5,2" the second point is fine, but the first
    /// has no y, so nothing is answered.
    /// </summary>
    [SkippableTheory]
    [InlineData("learner-ik", "s")]
    [InlineData("learner-ik", "s 1,1;")]
    [InlineData("learner-ik", "s 1")]
    [InlineData("learner-ik", "s 1,")]
    [InlineData("learner-ik", "s ,1")]
    [InlineData("learner-ik", "s 1e,1")]
    [InlineData("learner-ik", "s 1,1;;2,2")]
    [InlineData("learner-ik", "s NaN,1")]
    [InlineData("learner-ik", "s 1;5,2")]
    [InlineData("learner-ik", "")]
    [InlineData("learner-ik", "v 1")]
    [InlineData("learner-ik", "v a,b")]
    [InlineData("learner-curve", "s ")]
    [InlineData("learner-curve", "s1")]
    [InlineData("learner-curve", "S")]
    [InlineData("learner-curve", "")]
    [InlineData("learner-curve", "v ,")]
    [InlineData("learner-curve", "v 1,,2")]
    [InlineData("learner-curve", "v 1,2,")]
    [InlineData("learner-curve", "v 1e")]
    public void A_bad_message_gets_a_log_line_and_no_reply(string sceneName, string message)
    {
        using var scene = new LearnerScene(sceneName);
        bool ik = sceneName == "learner-ik";
        // With the training windows off, the reply to "s" is a single row of ten values, which the
        // check below counts.
        if (!ik) scene.Get<CurveFitting>().addTrainingData = false;

        scene.Peer.Send(message, ik ? IkSentinel : "s");
        var replies = scene.StepUntilReceived(1);
        // Extra frames leave time for a second, unwanted reply to arrive before the count is
        // checked.
        scene.Headless.Step(5);

        Assert.Single(replies);
        if (ik) Assert.StartsWith("0.25,0.5,", replies[0]);
        else Assert.Equal(10, replies[0].Split(',').Length);
        Assert.Equal(1, Log.Count(ik ? "[NeuralIK]" : "[CurveFitting]"));
        Assert.Equal(0, scene.Runtime.ErrorCount);
    }

    [SkippableTheory]
    [InlineData("learner-ik", "s 0.25,0.5")]
    [InlineData("learner-curve", "s")]
    public void A_run_of_bad_messages_is_one_line_then_a_count(string sceneName, string good)
    {
        using var scene = new LearnerScene(sceneName);
        if (sceneName == "learner-curve") scene.Get<CurveFitting>().addTrainingData = false;
        string tag = sceneName == "learner-ik" ? "[NeuralIK]" : "[CurveFitting]";
        // Alternates unknown messages with unreadable values: "junk 0", "v x1", "v x2", "junk 3"
        // and so on. Both kinds have to count as one run.
        var bad = Enumerable.Range(0, 150).Select(i => i % 3 == 0 ? "junk " + i : "v x" + i).ToArray();

        // The first good message ends the run of 150, which gives one full line and a count of
        // 149. "junk again" then starts a new run with its own full line, and the last good
        // message has nothing more to count, so three lines remain.
        scene.Peer.Send(bad.Append(good).Append("junk again").Append(good).ToArray());
        scene.StepUntilReceived(2);
        scene.Headless.Step(3);

        var lines = Log.Lines.Where(l => l.Contains(tag, StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"junk 0\"", lines[0]);
        Assert.Equal($"{tag} 149 more unusable messages skipped after that one", lines[1]);
        Assert.Contains("\"junk again\"", lines[2]);
    }

    [SkippableTheory]
    [InlineData("learner-ik", "s ", "")]
    [InlineData("learner-ik", "s 1,1;", ",1")]
    [InlineData("learner-ik", "v ", "")]
    [InlineData("learner-ik", "q", "")]
    [InlineData("learner-curve", "v 1,", "")]
    [InlineData("learner-curve", "q", "")]
    public void The_log_line_for_a_huge_bad_message_stays_short(string sceneName, string prefix, string suffix)
    {
        using var scene = new LearnerScene(sceneName);
        string tag = sceneName == "learner-ik" ? "[NeuralIK]" : "[CurveFitting]";

        // Prefix and suffix add at most 8 characters, so the length told in the log is between
        // 100000 and 100008 and starts with "100" in each case.
        scene.Peer.Send(prefix + new string('x', 100_000) + suffix);
        scene.StepUntil(() => Log.Count(tag) > 0);

        string line = Assert.Single(Log.Lines, l => l.Contains(tag, StringComparison.Ordinal));
        Assert.True(line.Length < 300, $"{line.Length} characters: {line[..Math.Min(line.Length, 300)]}");
        Assert.Contains("(100", line); // the message's length is told
    }

    [SkippableFact]
    public void Mangled_requests_never_crash_and_only_well_formed_ones_are_answered()
    {
        // The fixed seed gives the same messages on each run, so a failure can be repeated.
        var rng = new Random(1234);
        var messages = Enumerable.Range(0, 400).Select(_ => Mangle(rng, "s 0.5,1.25;-1,0.75;1e-3,2;0,-2")).ToList();
        messages.AddRange(Enumerable.Range(0, 100).Select(_ => Mangle(rng, "v 1.5,0.25")));
        messages.AddRange(Enumerable.Range(0, 100).Select(_ => RandomText(rng)));
        messages.Add(IkSentinel);
        // Replies carry no number of their own. They are matched by order, so the expected points
        // stay in the order in which the messages are sent.
        var expected = messages.Select(IkOracle).Where(points => points != null).ToList();
        Assert.InRange(expected.Count, 20, 400); // the fuzz reaches both sides

        using var scene = new LearnerScene("learner-ik");
        scene.Peer.Send(messages.ToArray());
        var replies = scene.StepUntilReceived(expected.Count);
        scene.Headless.Step(5);

        Assert.Equal(expected.Count, replies.Count);
        for (int i = 0; i < replies.Count; i++)
        {
            string[] rows = replies[i].Split(';');
            // A reply has one row more than the points asked for; only the rows that belong to
            // points are compared.
            Assert.Equal(expected[i]!.Count + 1, rows.Length);
            for (int r = 0; r < expected[i]!.Count; r++)
            {
                float[] row = rows[r].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                Assert.Equal(4, row.Length);
                // The first two values of a row repeat the point and are compared exactly, so they
                // must survive the trip through text without losing a bit.
                Assert.Equal(expected[i]![r], (row[0], row[1]));
            }
        }
        Assert.Equal(0, scene.Runtime.ErrorCount);
    }

    [SkippableFact]
    public void Mangled_curve_messages_never_crash_and_only_a_bare_s_is_answered()
    {
        var rng = new Random(99);
        var messages = Enumerable.Range(0, 150).Select(_ => Mangle(rng, "s")).ToList();
        messages.AddRange(Enumerable.Range(0, 150).Select(_ => Mangle(rng, "v 1.5,-2.25,3e-2,4")));
        messages.AddRange(Enumerable.Range(0, 100).Select(_ => RandomText(rng)));
        messages.Add("s");
        // A mangled "s" can end up as "s" again, for example doubled and then shortened, so the
        // answers due are counted instead of assumed. The one added last makes the count at least
        // 1.
        int expected = messages.Count(m => m == "s");

        using var scene = new LearnerScene("learner-curve");
        scene.Get<CurveFitting>().addTrainingData = false;
        scene.Peer.Send(messages.ToArray());
        var replies = scene.StepUntilReceived(expected);
        scene.Headless.Step(5);

        Assert.Equal(expected, replies.Count);
        Assert.All(replies, r => Assert.Equal(10, r.Split(',').Length));
        Assert.Equal(0, scene.Runtime.ErrorCount);
    }

    /// <summary>The points a well-formed request asks for, or null: written from the message format, not the code.</summary>
    static List<(float, float)>? IkOracle(string message)
    {
        if (!message.StartsWith("s ", StringComparison.Ordinal)) return null;
        var points = new List<(float, float)>();
        foreach (var part in message[2..].Split(';'))
        {
            var fields = part.Split(',');
            // Fields after the second are ignored, so "s 1,2,3" asks for (1, 2). "s " splits into
            // one empty part and is refused here.
            if (fields.Length < 2 || !Number(fields[0], out float x) || !Number(fields[1], out float y)) return null;
            points.Add((x, y));
        }
        return points;
    }

    /// <summary>
    /// Parsing alone would let "NaN" through, and a number too large for a float becomes infinity,
    /// so the value must also be finite.
    /// </summary>
    static bool Number(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    /// <summary>
    /// Holds the separators, number characters and message letters, which make near misses likely,
    /// plus a tab and a letter outside ASCII.
    /// </summary>
    const string Noise = ",;.-+eE sv0123456789x\tü";

    /// <summary>Truncated numbers, stray separators and stray characters.</summary>
    static string Mangle(Random rng, string valid)
    {
        var text = new StringBuilder(valid);
        int edits = rng.Next(1, 4);
        // A cut at position 0 or a removal can empty the text, and then there is no character left
        // to pick, so the edits stop early.
        for (int i = 0; i < edits && text.Length > 0; i++)
        {
            int at = rng.Next(text.Length);
            switch (rng.Next(4))
            {
                case 0: text.Remove(at, 1); break;
                case 1: text.Insert(at, Noise[rng.Next(Noise.Length)]); break;
                case 2: text.Length = at; break;
                default: text.Insert(at, text[at]); break;
            }
        }
        return text.ToString();
    }

    static string RandomText(Random rng)
    {
        var text = new StringBuilder();
        int length = rng.Next(0, 40);
        // The upper bound is exclusive: characters run from the space to 0x24F, below the
        // surrogates, so each stands alone. A length of 0 gives an empty message.
        for (int i = 0; i < length; i++) text.Append((char)rng.Next(32, 0x250));
        return text.ToString();
    }
}
