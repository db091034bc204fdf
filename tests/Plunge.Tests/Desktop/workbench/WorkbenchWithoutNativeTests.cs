/*
 * Copies the test output folder without the cimgui library and starts the game from the copy,
 * first headless and then in a window with the inspector asked for. Both runs must end with exit
 * code 0, and only the windowed one is expected to warn about the missing library. Run starts each
 * process and returns its exit code and its output split into lines.
 */
using System.Diagnostics;

namespace Plunge.Tests;

/// <summary>The executable copied without Dear ImGui's native library: it plays, and asking for the inspector is one log line.</summary>
public class WorkbenchWithoutNativeTests
{
    [SkippableFact]
    public void Without_cimgui_the_game_runs_headless_and_windowed_and_the_inspector_says_why_it_stays_closed()
    {
        using var x = XServer.Start();
        Skip.If(x == null, XServer.MissingReason);
        string dir = TempDir.Create();
        try
        {
            string bin = Path.Combine(dir, "bin");
            foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
            {
                // Only the file's own name is tested, so a folder with cimgui in its name would
                // not exclude what it holds.
                if (Path.GetFileName(file).Contains("cimgui", StringComparison.Ordinal)) continue;
                // The path below the base folder is kept, as native libraries may sit in
                // subfolders where the loader looks for them: base/a/b.so becomes bin/a/b.so.
                string to = Path.Combine(bin, Path.GetRelativePath(AppContext.BaseDirectory, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            string exe = Path.Combine(bin, "Plunge.dll");

            var headless = Run(new ProcessStartInfo("dotnet", new[] { exe, "--scene", "empty", "--headless", "--frames", "5", "--data-dir", Path.Combine(dir, "a") })
            { RedirectStandardOutput = true, RedirectStandardError = true });
            Assert.Equal(0, headless.Code);
            Assert.DoesNotContain(headless.Err, l => l.Contains("inspector", StringComparison.Ordinal));

            // The same copy, now with --inspector, which is what makes the game look for the
            // library.
            var window = Run(x!.Program("dotnet", exe, "--scene", "empty", "--frames", "5",
                "--inspector", "--data-dir", Path.Combine(dir, "b")));
            Assert.True(window.Code == 0, string.Join('\n', window.Err));
            Assert.Contains(window.Out, l => l.StartsWith("scene=empty frames=5 ", StringComparison.Ordinal) && l.EndsWith(" errors=0", StringComparison.Ordinal));
            // Exactly one such line over 5 frames: the warning must not come back with each frame.
            Assert.Single(window.Err, l => l.StartsWith("warning: [inspector] not available: Dear ImGui's native library (cimgui) could not be loaded", StringComparison.Ordinal));
        }
        finally
        {
            TempDir.Delete(dir);
        }
    }

    /// <summary>
    /// The start info must redirect both streams. Standard error is read in the background while
    /// standard output is read here, because a child that fills an unread pipe would block and
    /// never exit. Empty entries are dropped, so the final newline adds no line.
    /// </summary>
    static (int Code, string[] Out, string[] Err) Run(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the run did not end in time");
        return (p.ExitCode, output.Split('\n', StringSplitOptions.RemoveEmptyEntries), err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
