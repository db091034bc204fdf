/*
 * Checks how the learner port is chosen, first inside the test process through NeuralIK, then in
 * child processes for the game and the Python learner. The option outranks PLUNGE_LEARNER_PORT,
 * which outranks 12345. A bad variable is only logged by the game, while a bad option, or either
 * one in the learner, ends the process with code 2. The last test starts both programs and lets
 * them train for three rounds, which works only if they chose the same port. Learner and Game
 * build those processes and set the variable for the child alone.
 */
using System.Diagnostics;
using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>--learner-port and PLUNGE_LEARNER_PORT, in the game and in tools/learner/learner.py alike.</summary>
[Collection(SerialCollection.Name)] // sets the learner port variable, which child processes inherit
public sealed class LearnerPortTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// "abc" is logged only when no option is given: with 34567 on the command line the bad
    /// variable causes no message. " 80" shows that a leading space is refused too.
    /// </summary>
    [Theory]
    [InlineData(null, null, 12345, false)]
    [InlineData("", null, 12345, false)]
    [InlineData("23456", null, 23456, false)]
    [InlineData("65535", null, 65535, false)]
    [InlineData("23456", 34567, 34567, false)]
    [InlineData("abc", 34567, 34567, false)]
    [InlineData("abc", null, 12345, true)]
    [InlineData("0", null, 12345, true)]
    [InlineData("65536", null, 12345, true)]
    [InlineData("-80", null, 12345, true)]
    [InlineData(" 80", null, 12345, true)]
    public void The_command_line_wins_then_the_variable_then_12345_and_a_bad_variable_is_logged(
        string? variable, int? commandLine, int expected, bool logged)
    {
        // The variable and LearnerPort.CommandLine are shared by the whole process, so both are
        // put back in the finally block, even after a failed assertion.
        string? saved = Environment.GetEnvironmentVariable("PLUNGE_LEARNER_PORT");
        try
        {
            Environment.SetEnvironmentVariable("PLUNGE_LEARNER_PORT", variable);
            LearnerPort.CommandLine = commandLine;
            Log.StartCapture();

            // The port is read from a new NeuralIK, so the variable, the option and the log
            // capture must be in place before it is created.
            Assert.Equal(expected, new NeuralIK().port);

            if (logged) Assert.Equal($"[zmq] PLUNGE_LEARNER_PORT=\"{variable}\" is not a port number (1 to 65535): using 12345", Assert.Single(Log.Lines));
            else Assert.Empty(Log.Lines);
        }
        finally
        {
            LearnerPort.CommandLine = null;
            Environment.SetEnvironmentVariable("PLUNGE_LEARNER_PORT", saved);
        }
    }

    [Theory]
    [InlineData("0")]
    [InlineData("65536")]
    [InlineData("port")]
    [InlineData("-1")]
    [InlineData(null)]
    public void A_bad_learner_port_option_says_so_and_exits_2(string? value)
    {
        var args = new List<string> { "--scene", "learner-ik", "--headless", "--frames", "1", "--learner-port" };
        // For null the option stays the last argument, with no value after it.
        if (value != null) args.Add(value);
        var (code, _, stderr) = CommandLineTests.RunPlunge(args.ToArray());
        Assert.Equal(2, code);
        Assert.Contains("--learner-port needs a port number from 1 to 65535", stderr);
    }

    [SkippableTheory]
    [InlineData("0")]
    [InlineData("65536")]
    [InlineData("port")]
    public void The_learner_refuses_a_bad_port_from_its_option_or_the_variable_with_exit_2(string value)
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        foreach (bool fromVariable in new[] { false, true })
        {
            // The bad value goes in by one way at a time, so an error can only come from the way
            // under test.
            var learner = Learner(fromVariable ? value : null, fromVariable ? Array.Empty<string>() : new[] { "--port", value });
            Assert.True(learner.WaitForExit(10_000));
            string stderr = learner.StandardError.ReadToEnd();
            Assert.Equal(2, learner.ExitCode);
            Assert.Contains($"'{value}' is not a port number (1 to 65535)", stderr);
            if (fromVariable) Assert.Contains("PLUNGE_LEARNER_PORT", stderr);
        }
    }

    public enum Way { Options, Variables, OptionsOverVariables }

    [SkippableTheory]
    [InlineData(Way.Options)]
    [InlineData(Way.Variables)]
    [InlineData(Way.OptionsOverVariables)]
    public void The_game_and_the_learner_meet_on_the_port_they_are_given(Way way)
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        string port = PythonPeer.Port.ToString();
        // Some other free port: if an option lost to its variable, the two would never meet.
        string? variable = way switch { Way.Options => null, Way.Variables => port, _ => FreePort.Next().ToString() };
        // With Way.Variables neither program gets an option, and the variable alone carries the
        // port.
        string[] gameOption = way == Way.Variables ? Array.Empty<string>() : new[] { "--learner-port", port };
        string[] learnerOption = way == Way.Variables ? Array.Empty<string>() : new[] { "--port", port };
        string dir = TempDir.Create();
        using var learner = Learner(variable, learnerOption.Concat(new[] { "--rounds", "3" }).ToArray());
        using var game = Game(dir, variable, gameOption);
        try
        {
            // Reading starts before the wait, so the learner can't block on a full output pipe.
            var output = learner.StandardOutput.ReadToEndAsync();
            bool ended = learner.WaitForExit(Patience);
            // Killing the learner closes its output. Without that, the read below would not finish
            // after a timeout, and the lines for the failure message would be lost.
            if (!ended) learner.Kill();
            string lines = output.Result;

            Assert.True(ended, "the learner never finished its rounds:\n" + lines);
            Assert.Equal(0, learner.ExitCode);
            Assert.Contains($"learner: bound 127.0.0.1:{port}, waiting for the game", lines);
            Assert.Contains("round 3: loss", lines);
            // The game has far more frames to run than the test lasts, so an exit by now means
            // that it stopped on its own.
            Assert.False(game.HasExited, "the game ended early");
        }
        finally
        {
            if (!game.HasExited) game.Kill();
            // The game uses the directory for its data, so it has to be gone before the directory
            // is deleted.
            game.WaitForExit();
            TempDir.Delete(dir);
        }
    }

    static Process Learner(string? variable, string[] args)
    {
        var start = new ProcessStartInfo(PythonPeer.Python!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(PythonPeer.RepoRoot, "tools", "learner", "learner.py"));
        start.ArgumentList.Add("ik");
        foreach (var a in args) start.ArgumentList.Add(a);
        // A null value leaves the variable out of the child's environment, even when the test
        // process has it set.
        start.Environment["PLUNGE_LEARNER_PORT"] = variable;
        return Process.Start(start)!;
    }

    /// <summary>The headless learner-ik scene for as long as the test needs it.</summary>
    static Process Game(string dataDir, string? variable, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Plunge.dll"));
        // Two billion frames stand for "until killed": the caller has to end this process itself.
        foreach (var a in new[] { "--scene", "learner-ik", "--headless", "--frames", "2000000000", "--data-dir", dataDir }.Concat(args))
            start.ArgumentList.Add(a);
        start.Environment["PLUNGE_LEARNER_PORT"] = variable;
        var game = Process.Start(start)!;
        // Nobody reads the log it writes to standard error: drain it so the pipe never fills.
        game.OutputDataReceived += (_, _) => { };
        game.ErrorDataReceived += (_, _) => { };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }
}
