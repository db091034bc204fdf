/*
 * Runs the game as a child process and steps it from short Python scripts, which print a line per
 * observation or reply. The C# side reads those lines by position, so the prints in a script and
 * the indices in its test must change together. Tests that need Python are skipped when none is
 * found, while the one on refused arguments runs without it. Sameness is judged on the whole
 * observation line with its digest: games given the same seed and actions must print the same
 * line.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Plunge.Tests;

/// <summary>
/// Environment mode end to end: this build's executable stepped by a Python learner over the pair channel.
/// Each game binds nothing itself; the learner binds a free port, so runs side by side never meet.
/// </summary>
public sealed class EnvModeTests
{
    /// <summary>
    /// Uses the learner module's own check, whose last line is the verdict and the one before it a
    /// summary. The best score must begin with a digit from 1 to 9, since two games that never got
    /// going would be identical as well.
    /// </summary>
    [SkippableFact]
    public void Two_games_stepped_with_the_same_random_actions_stay_identical()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var (code, lines, err) = EnvScript.RunFile(Path.Combine(EnvScript.Tools, "plunge_env.py"), "",
            "--check", "2", "--steps", "300", "--seed", "5", "--game", EnvScript.Game);
        Assert.True(code == 0, string.Join('\n', lines) + err);
        Assert.Equal("identical", lines[^1]);
        // The random play really played: the dive started and the arrow scored.
        var summary = lines[^2];
        Assert.Matches(@"^2 games, 300 steps, \d+ episodes, best score [1-9]\d*, last digest [0-9a-f]{16}$", summary);
    }

    /// <summary>
    /// Builds 396 actions: five empty steps, Space to start, then 390 that drag handle 0 or 1 by
    /// the parity of k, except that both are released at k = 24, 49 and so on. The same list is
    /// played twice with the same seeds, so state carried over by a reset would show as a
    /// difference. Exit codes are printed after the with block, when the games have ended.
    /// </summary>
    const string ReplayScript = """
        import sys
        import numpy as np
        from plunge_env import PlungeVecEnv
        game, tape = sys.argv[1], sys.argv[2]
        rng = np.random.default_rng(11)
        actions = [""] * 5 + ["key Space"]
        for k in range(390):
            if k % 25 == 24:
                actions.append("release 0;release 1")
            else:
                x, y = rng.uniform(0.3, 0.7, 2)
                actions.append("drag %d %.4f,%.4f" % (k % 2, x, y))
        with PlungeVecEnv(2, frameskip=4, game=game, record=tape) as env:
            runs = []
            for attempt in range(2):
                env.reset(seed=[7, 7])
                lines = []
                for a in actions:
                    obs = env.step([a, a])[0]
                    lines.append(obs[0]["line"])
                    if obs[1]["line"] != obs[0]["line"]:
                        print("games differ: " + obs[0]["line"] + " / " + obs[1]["line"])
                runs.append(lines)
        print("exit codes %s" % env.exit_codes)
        print(runs[1][-1])
        print("same" if runs[0] == runs[1] else "differ")
        """;

    [SkippableFact]
    public void A_recorded_action_list_plays_back_to_the_same_digests_and_its_tape_replays()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        string dir = TempDir.Create();
        try
        {
            string tape = Path.Combine(dir, "episode.tape");
            var (code, lines, err) = EnvScript.Run(ReplayScript, EnvScript.Game, tape);
            Assert.True(code == 0, string.Join('\n', lines) + err);
            Assert.Equal(["exit codes [0, 0]", "same"], [lines[^3], lines[^1]]);
            Assert.DoesNotContain(lines, l => l.StartsWith("games differ", StringComparison.Ordinal));
            // The whole dive was played: 396 steps of 4 frames reach the result.
            Assert.Matches(@"^o scene=diving frame=1584 done=1 score=\d+ result=(win|fail) ", lines[^2]);

            // The tape holds the latest episode, and the replay checks its digests as it goes.
            var (replay, output, replayErr) = PlungeProcess.Run(["--replay", tape, "--data-dir", dir]);
            Assert.True(replay == 0, string.Join('\n', output) + string.Join('\n', replayErr));
            // The digest of the last observation must stand on the same line of the replay's
            // output as the 1584 frames, so learner and replay agree on both the final state and
            // the length.
            string digest = lines[^2].Split(' ').Single(f => f.StartsWith("digest=", StringComparison.Ordinal));
            Assert.Contains(output, l => l.StartsWith("scene=diving frames=1584 ", StringComparison.Ordinal) && l.Contains(digest, StringComparison.Ordinal));
        }
        finally { TempDir.Delete(dir); }
    }

    /// <summary>
    /// Sends 16 messages to be refused over the raw socket of game 0, while game 1 gets none.
    /// poll(300) then waits 300 ms for a reply too many. Afterwards both games take the same 60
    /// drags, and the first unequal line is reported and ends the loop.
    /// </summary>
    const string BadMessagesScript = """
        import sys
        from plunge_env import PlungeVecEnv
        bad = ["bogus", "", "step up 3", "step drag 9 0.5,0.5", "reset nosuch 1", "reset learner-ik 1",
               "step down 99 0,0", "step tap 0.5", "reset diving x", "reset diving 1 0", "step down 1 nan,0",
               "step down 1 0.5,0.5;down 1 0.5,0.5", "step jump", "step " + ";".join(["tap 0.5,0.5"] * 40),
               "x" * 5000, "close now"]
        with PlungeVecEnv(2, frameskip=2, game=sys.argv[1]) as env:
            env.reset(seed=[4, 4])
            for k in range(40):
                env.step(["key Space" if k == 3 else "", "key Space" if k == 3 else ""])
            sock = env._sockets[0]
            for m in bad:
                sock.send_string(m)
                print(sock.recv_string())
            print("pending %d" % sock.poll(300))
            for k in range(60):
                a = "drag 0 0.%d,0.5" % (3 + k % 5)
                obs = env.step([a, a])[0]
                if obs[0]["line"] != obs[1]["line"]:
                    print("differ at %d: %s / %s" % (k, obs[0]["line"], obs[1]["line"]))
                    break
            print(obs[0]["line"])
        """;

    /// <summary>
    /// The frame count shows that refusals cost no time: 40 steps before and 60 after, at 2 frames
    /// each, make 200. The message that puts finger 1 down twice is a strict case: its first half
    /// would be valid alone, yet none of it may take effect, or the two games would part.
    /// </summary>
    [SkippableFact]
    public void Every_bad_message_gets_one_error_reply_and_changes_nothing()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var (code, lines, err) = EnvScript.Run(BadMessagesScript, EnvScript.Game);
        Assert.True(code == 0, string.Join('\n', lines) + err);
        // Indices follow the order of the bad list: 3 is the drag of handle 9, 11 the doubled
        // finger, and the pending line comes after the 16 replies.
        var replies = lines[..16];
        Assert.All(replies, r => Assert.StartsWith("e ", r));
        Assert.Contains("finger 1 is already down", replies[11]);
        Assert.Contains("no handle 9", replies[3]);
        // One reply each and no more; the game given the bad messages goes on exactly like the one that was not.
        Assert.Equal("pending 0", lines[16]);
        Assert.DoesNotContain(lines, l => l.StartsWith("differ", StringComparison.Ordinal));
        Assert.Matches(@"^o scene=diving frame=200 done=0 score=[12] result=none started=1 ", lines[^1]);
    }

    /// <summary>
    /// Prints seven lines that the test reads by index: 0 the start tap, 1 the area reached, 2
    /// handle 0 dragged, 3 both dragged, 4 both released, 5 an idle step, 6 the area over.
    /// </summary>
    const string DragScript = """
        import sys
        from plunge_env import PlungeVecEnv
        with PlungeVecEnv(1, frameskip=4, game=sys.argv[1]) as env:
            obs = env.reset(seed=3)[0][0]
            def step(a=""):
                global obs
                obs = env.step([a])[0][0]
                return obs
            step()
            print(step("start")["line"])        # the start button, tapped
            while obs["area"] != 0:
                step()
            print(obs["line"])
            print(step("drag 0 0.4,0.62")["line"])
            print(step("drag 0 0.45,0.66;drag 1 0.52,0.41")["line"])
            print(step("release 0;release 1")["line"])
            print(step()["line"])
            while obs["area"] == 0:
                step()
            print(obs["line"])
        """;

    /// <summary>
    /// Turns a field such as handles=0.4,0.62,1,0;0.52,0.41,1,0 into (0.4, 0.62, true) and (0.52,
    /// 0.41, true); the fourth value of each handle is not read. Single throws unless the line has
    /// exactly one such field. The invariant culture keeps the point a decimal point whatever the
    /// machine's settings.
    /// </summary>
    static (float X, float Y, bool Shown)[] Handles(string line)
    {
        string field = line.Split(' ').Single(f => f.StartsWith("handles=", StringComparison.Ordinal))["handles=".Length..];
        return field.Split(';').Select(h => h.Split(',')).Select(p =>
            (float.Parse(p[0], CultureInfo.InvariantCulture), float.Parse(p[1], CultureInfo.InvariantCulture), p[2] == "1")).ToArray();
    }

    [SkippableFact]
    public void The_dive_starts_on_its_button_and_a_dragged_handle_stays_under_the_finger()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        var (code, lines, err) = EnvScript.Run(DragScript, EnvScript.Game);
        Assert.True(code == 0, string.Join('\n', lines) + err);
        // Only what the screen shows, in the documented order.
        const string Dive = @"^o scene=diving frame=\d+ done=0 score=[12] result=none started=1 arrow=[\d.]+ area=(-1|0) left=[\d.E-]+ handles=[\d.]+,[\d.]+,[01],[01];[\d.]+,[\d.]+,[01],[01] errors=0 digest=[0-9a-f]{16}$";
        // The pattern is anchored at both ends, so a field added, dropped or moved fails it. For
        // left it also admits E and a minus sign, as a very small float is written like 1E-05.
        Assert.All(lines, l => Assert.Matches(Dive, l));
        Assert.StartsWith("o scene=diving frame=8 done=0 score=", lines[0]);
        var shown = Handles(lines[1]);
        Assert.All(shown, h => Assert.True(h.Shown));
        var first = Handles(lines[2]);
        Assert.Equal(0.4f, first[0].X, 0.01f);
        Assert.Equal(0.62f, first[0].Y, 0.01f);
        Assert.Equal(shown[1].Y, first[1].Y, 0.01f); // the other handle was not touched
        var both = Handles(lines[3]);
        Assert.Equal((0.45f, 0.66f), (both[0].X, both[0].Y), (a, b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f);
        Assert.Equal((0.52f, 0.41f), (both[1].X, both[1].Y), (a, b) => MathF.Abs(a.Item1 - b.Item1) < 0.01f && MathF.Abs(a.Item2 - b.Item2) < 0.01f);
        // Let go, a handle stays where it was put; once the area is over the handles hide.
        var after = Handles(lines[5]);
        Assert.Equal(both[0].Y, after[0].Y, 0.01f);
        Assert.Contains(" area=-1 left=0 ", lines[6]);
        Assert.All(Handles(lines[6]), h => Assert.False(h.Shown));
    }

    /// <summary>
    /// Speaks the protocol bare, without the environment module. The 3 that ends the reset is the
    /// number of frames per step, so the three steps end at frames 3, 6 and 9. os._exit skips
    /// Python's clean-up and no close message is sent, so the game has to notice by itself that its
    /// peer is gone.
    /// </summary>
    const string LeavingLearner = """
        import os, sys, zmq
        sock = zmq.Context().socket(zmq.PAIR)
        sock.bind("tcp://127.0.0.1:%s" % sys.argv[1])
        sock.send_string("reset aquarium 2 3")
        if not sock.poll(60000):
            sys.exit("no reply")
        print(sock.recv_string())
        for m in ["step", "step tap 0.5,0.3", "step"]:
            sock.send_string(m)
            print(sock.recv_string())
        os._exit(0)  # gone without a word
        """;

    [SkippableFact]
    public void A_learner_that_goes_away_ends_the_run_cleanly()
    {
        Skip.If(PythonPeer.Python is null, PythonPeer.MissingReason);
        string dir = TempDir.Create();
        try
        {
            int port = FreePort.Next();
            // The game is started before the learner binds the port. ZeroMQ keeps retrying a
            // connection until the other end appears, and the learner waits up to 60 s for the
            // first reply.
            using var game = new PlungeProcess(["--headless", "--env", "--learner-port", port.ToString(), "--data-dir", dir]);
            var (code, lines, err) = EnvScript.Run(LeavingLearner, port.ToString());
            Assert.True(code == 0, string.Join('\n', lines) + err);
            Assert.StartsWith("o scene=aquarium frame=0 done=0 score=7 ", lines[0]);
            // Before a tap every creature waits; the first tap sets the awake ones swimming (the others wait to be woken).
            Assert.Matches(@"^o scene=aquarium frame=3 done=0 score=7 alive=7 eaten=0 hooked=0 fallen=0 result=none creatures=((fish|mermaid|shark),[\d.]+,[\d.]+,waiting;?){7} errors=0 digest=[0-9a-f]{16}$", lines[1]);
            Assert.StartsWith("o scene=aquarium frame=9 ", lines[3]);
            Assert.InRange(Regex.Count(lines[3], ",swimming"), 1, 7);
            // Comes before the checks on the error text and the scratch folder, since both are
            // settled only once the process has ended.
            Assert.Equal(0, game.Exit(30));
            Assert.Contains(game.Err, l => l.Contains("[env] learner gone", StringComparison.Ordinal));
            // The episodes' scratch folders go with the run.
            Assert.False(Directory.Exists(Path.Combine(dir, "env", "1")));
        }
        finally { TempDir.Delete(dir); }
    }

    /// <summary>
    /// The first three rows lack --headless, --learner-port or both; the last three have both but
    /// add an option that is the learner's to give. The refusal rests on the arguments alone and
    /// exits with 2, so no learner has to listen on the port.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--env" }, "--env needs --headless and --learner-port N")]
    [InlineData(new[] { "--env", "--headless" }, "--env needs --headless and --learner-port N")]
    [InlineData(new[] { "--env", "--learner-port", "5000" }, "--env needs --headless and --learner-port N")]
    [InlineData(new[] { "--env", "--headless", "--learner-port", "5000", "--scene", "diving" }, "--env takes its scene, seed and steps from the learner")]
    [InlineData(new[] { "--env", "--headless", "--learner-port", "5000", "--autoplay" }, "--env takes its scene, seed and steps from the learner")]
    [InlineData(new[] { "--env", "--headless", "--learner-port", "5000", "--seed", "3" }, "--env takes its scene, seed and steps from the learner")]
    public void Env_mode_is_refused_without_what_it_needs(string[] args, string error)
    {
        var (code, _, err) = PlungeProcess.Run(args);
        Assert.Equal(2, code);
        Assert.Contains(err, l => l.StartsWith(error, StringComparison.Ordinal));
    }
}
