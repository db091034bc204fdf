/*
 * Takes the Python client and the example exchange out of docs/learner-protocol.md and runs them
 * against a headless game, so the document can't drift from what the game does. Each test finds
 * its block with a regex, picks a free port and hands it to both the game and the script. The
 * client's output is checked by its shape, the exchange reply by reply. The regexes rely on the
 * marker and the wording around the blocks, so changing those in the document fails the tests.
 */
using System.Text.RegularExpressions;

namespace Plunge.Tests;

/// <summary>The client printed in docs/learner-protocol.md, run as written against the headless learner scene.</summary>
public sealed partial class LearnerProtocolDocTests
{
    [SkippableFact]
    public void The_documented_client_gets_its_reply_from_the_headless_ik_scene()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        string doc = File.ReadAllText(Path.Combine(PythonPeer.RepoRoot, "docs", "learner-protocol.md"));
        var block = ClientBlock().Match(doc);
        Assert.True(block.Success, "the doc has no <!-- client --> python block");
        // Keeps the printed client short. The newline before the closing fence counts as well: 20
        // lines of code split into 21 pieces.
        Assert.InRange(block.Groups[1].Value.Split('\n').Length, 10, 30);
        string dir = TempDir.Create();
        try
        {
            string client = Path.Combine(dir, "client.py");
            File.WriteAllText(client, block.Groups[1].Value);
            int port = FreePort.Next();
            // The script binds the port and the game connects, so the game may start first: ZeroMQ
            // keeps trying until the other side is there.
            using var game = new PlungeProcess(["--scene", "learner-ik", "--headless", "--frames", "100000000",
                "--learner-port", port.ToString(), "--data-dir", dir]);
            var (code, lines, err) = EnvScript.RunFile(client, "", port.ToString());
            Assert.True(code == 0, string.Join('\n', lines) + err);
            Assert.Equal(3, lines.Length);
            Assert.Matches(@"^point \(1, 1\): base \d\.\d{4} rad, elbow \d\.\d{4} rad$", lines[0]);
            Assert.Matches(@"^point \(0\.5, -1\): base \d\.\d{4} rad, elbow \d\.\d{4} rad$", lines[1]);
            Assert.Matches(@"^pointer at -?[\d.E+-]+,-?[\d.E+-]+$", lines[2]);
        }
        finally { TempDir.Delete(dir); }
    }

    /// <summary>
    /// Sends one message at a time and waits up to 60 seconds for its reply, so the printed lines
    /// keep the order of the messages. A linger of 0 lets the script exit at once with a message
    /// still unsent.
    /// </summary>
    const string Exchange = """
        import sys, zmq
        sock = zmq.Context().socket(zmq.PAIR)
        sock.setsockopt(zmq.LINGER, 0)
        sock.bind("tcp://127.0.0.1:%s" % sys.argv[1])
        for message in sys.stdin.read().split("\n"):
            if not message:
                continue
            sock.send_string(message)
            if not sock.poll(60000):
                sys.exit("no reply to " + message)
            print(sock.recv_string())
        """;

    [SkippableFact]
    public void The_documented_environment_exchange_is_what_the_game_answers()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        string doc = File.ReadAllText(Path.Combine(PythonPeer.RepoRoot, "docs", "learner-protocol.md"));
        var block = ExampleBlock().Match(doc);
        Assert.True(block.Success, "the doc has no example exchange");
        var lines = block.Groups[1].Value.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var sent = lines.Where(l => l.StartsWith("> ", StringComparison.Ordinal)).Select(l => l[2..]).ToArray();
        var replies = lines.Where(l => l.StartsWith("< ", StringComparison.Ordinal)).Select(l => l[2..]).ToArray();
        // Each message needs exactly one reply in the document, or the script would wait for one
        // that never comes.
        Assert.Equal(sent.Length, replies.Length);
        string dir = TempDir.Create();
        try
        {
            string input = Path.Combine(dir, "messages.txt");
            File.WriteAllText(input, string.Join('\n', sent));
            int port = FreePort.Next();
            using var game = new PlungeProcess(["--headless", "--env", "--learner-port", port.ToString(), "--data-dir", dir]);
            var (code, got, err) = EnvScript.RunWithInput(Exchange, File.ReadAllText(input), port.ToString());
            Assert.True(code == 0, string.Join('\n', got) + err);
            // Digests follow the levels' content; the rest of each reply is as the doc says.
            Assert.Equal(replies.Select(MaskDigest), got.Select(MaskDigest));
            Assert.Equal(0, game.Exit(30));
        }
        finally { TempDir.Delete(dir); }
    }

    /// <summary>
    /// Applied to both sides of the comparison. Only 16 lowercase hex digits are masked; a digest
    /// in another form is compared as it stands.
    /// </summary>
    static string MaskDigest(string reply) => Digest().Replace(reply, "digest=D");

    [GeneratedRegex("digest=[0-9a-f]{16}")]
    private static partial Regex Digest();

    /// <summary>
    /// Singleline lets the dot cross line ends, and the lazy match stops at the first closing
    /// fence.
    /// </summary>
    [GeneratedRegex("Example, a dive[^\n]*\n\n```\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex ExampleBlock();

    [GeneratedRegex("<!-- client -->\\s*```python\\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex ClientBlock();
}
