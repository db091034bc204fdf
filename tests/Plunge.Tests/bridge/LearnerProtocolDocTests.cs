/*
 * Keeps the printed protocol client working by extracting it from the Markdown, writing it to a
 * temporary directory and running it against a real game process. The game must be started on the
 * same port that the client receives as its argument.
 */
using System.Text.RegularExpressions;
using Plunge.Tests.Env;

namespace Plunge.Tests.Bridge;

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
        // Keeps the example short enough to read, and catches a match that took too little or too
        // much.
        Assert.InRange(block.Groups[1].Value.Split('\n').Length, 10, 30);
        string dir = TempDir.Create();
        try
        {
            string client = Path.Combine(dir, "client.py");
            File.WriteAllText(client, block.Groups[1].Value);
            // A port of its own, not the shared learner port, so this class need not join the port
            // collection.
            int port = EnvScript.FreePort();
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
    /// The lazy group stops at the first closing fence, and Singleline lets it span lines.
    /// </summary>
    [GeneratedRegex("<!-- client -->\\s*```python\\n(.*?)```", RegexOptions.Singleline)]
    private static partial Regex ClientBlock();
}
