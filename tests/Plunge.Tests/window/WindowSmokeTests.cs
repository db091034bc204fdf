/*
 * Runs the game executable once for each scene in the catalogue and judges every run by the files
 * it leaves: output, exit code and screenshot. A generated shell script starts the runs in
 * parallel on one X server, and the files are read only after it has ended. Without a display or
 * an executable the test is skipped. The temporary folder goes even when a check fails, and the
 * server is stopped after that.
 */
using System.Diagnostics;
using Plunge.Game;
using Raylib_cs;

namespace Plunge.Tests.Window;

/// <summary>Every scene opens in the real window (under Xvfb), runs 60 frames, compiles its shaders and leaves a picture.</summary>
public class WindowSmokeTests
{
    const int Frames = 60;

    [SkippableFact]
    public void Every_scene_draws_a_picture_in_the_window()
    {
        using var x = XServer.Start();
        Skip.If(x == null, XServer.MissingReason);
        string exe = Path.Combine(AppContext.BaseDirectory, "Plunge.dll");
        Skip.IfNot(File.Exists(exe), $"the Plunge executable is not beside the tests ({exe})");

        string dir = TempDir.Create();
        try
        {
            var scenes = GameCatalog.Create().Names.ToArray();
            // One X server for all scenes, six windows at a time.
            string script = Path.Combine(dir, "run.sh");
            // Each scene gets its own output files and data folder, so parallel runs do not
            // overwrite each other. The closing echo makes each inner shell succeed, so a crashed
            // scene does not fail the script but is reported by name from its .rc file below.
            File.WriteAllText(script, $"""
                cd "{dir}"
                printf '%s\n' {string.Join(' ', scenes.Select(s => $"'{s}'"))} |
                  xargs -P 6 -I@ sh -c 'dotnet "{exe}" --scene "@" --frames {Frames} --screenshot "@.png" --data-dir "data-@" > "@.out" 2>&1; echo $? > "@.rc"'
                """);
            using (var p = Process.Start(x!.Program("bash", script))!)
            {
                string err = p.StandardError.ReadToEnd();
                p.StandardOutput.ReadToEnd();
                Assert.True(p.WaitForExit(TimeSpan.FromMinutes(8)), "the window runs did not finish in time");
                Assert.True(p.ExitCode == 0, $"the run script failed: {err}");
            }

            foreach (var scene in scenes)
            {
                string output = File.ReadAllText(Path.Combine(dir, scene + ".out"));
                string rc = File.ReadAllText(Path.Combine(dir, scene + ".rc")).Trim();
                Assert.True(rc == "0", $"scene '{scene}' exited with {rc}:\n{output}");
                Assert.Contains($"scene={scene} frames={Frames}", output);
                // A shader that is missing or does not compile is drawn with a stand-in: a wrong picture, not a crash.
                Assert.DoesNotMatch("(?i)shader", output);
                string png = Path.Combine(dir, scene + ".png");
                Assert.True(File.Exists(png), $"scene '{scene}' left no screenshot:\n{output}");
                Assert.True(DistinctColours(png) > 1, $"the screenshot of '{scene}' is a single colour");
            }
        }
        finally
        {
            TempDir.Delete(dir);
        }
    }

    /// <summary>
    /// Tells one colour from several rather than counting them all: the scan stops at the second
    /// colour, so the result is at most 2. Only every seventh pixel is looked at, and a colour
    /// found solely between those goes unnoticed.
    /// </summary>
    static unsafe int DistinctColours(string png)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width > 0 && image.Height > 0, $"{png} is not a picture");
            var colours = Raylib.LoadImageColors(image);
            var seen = new HashSet<uint>();
            int n = image.Width * image.Height;
            for (int i = 0; i < n && seen.Count < 2; i += 7)
            {
                var c = colours[i];
                // All four channels are packed into one number, so pixels differing in any of
                // them, alpha included, count as different.
                seen.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
            }
            Raylib.UnloadImageColors(colours);
            return seen.Count;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
