/*
 * Checks the Python tools from the outside, through the process and the file system. One test
 * holds a loopback port, starts learner.py on that same port as a child process and judges it by
 * exit code, stdout and stderr. The other looks at script files on disk and runs nothing.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Plunge.Tests;

/// <summary>tools/learner/learner.py as a researcher starts it.</summary>
public sealed class LearnerScriptTests
{
    [SkippableFact]
    public void On_a_taken_port_the_learner_says_so_in_one_line_and_exits_2_within_15_seconds()
    {
        Skip.If(PythonPeer.Python == null, PythonPeer.MissingReason);
        // Port 0 lets the system pick a free port, and the listener keeps it taken until the
        // finally block.
        var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        try
        {
            int port = ((IPEndPoint)holder.LocalEndpoint).Port;
            var start = new ProcessStartInfo(PythonPeer.Python!) { RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(Path.Combine(Repo.Root, "tools", "learner", "learner.py"));
            foreach (var a in new[] { "curve", "--port", port.ToString() }) start.ArgumentList.Add(a);
            using var learner = Process.Start(start)!;
            // Both pipes are drained while the process runs: a child that fills an unread pipe
            // blocks and would not exit.
            var stdout = learner.StandardOutput.ReadToEndAsync();
            var stderr = learner.StandardError.ReadToEndAsync();

            bool ended = learner.WaitForExit(TimeSpan.FromSeconds(15));
            // Killed before the asserts, because disposing a Process releases the handle but does
            // not end the program.
            if (!ended) learner.Kill();

            Assert.True(ended, "the learner was still waiting after 15 s");
            Assert.Equal(2, learner.ExitCode);
            Assert.Equal("", stdout.Result);
            string line = Assert.Single(stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"learner: port {port} on 127.0.0.1 is taken", line);
        }
        finally { holder.Stop(); }
    }

    [Theory]
    [InlineData("tools/learner/learner.py")]
    [InlineData("tools/learner/pair_peer.py")]
    [InlineData("bench/learner_flood.py")]
    [InlineData("tools/sounds/make_sounds.py")]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_python_scripts_run_as_programs(string script)
    {
        var mode = File.GetUnixFileMode(Path.Combine(Repo.Root, script));
        Assert.True(mode.HasFlag(UnixFileMode.UserExecute), $"{script} is not executable ({mode})");
        Assert.StartsWith("#!", File.ReadLines(Path.Combine(Repo.Root, script)).First());
    }
}
