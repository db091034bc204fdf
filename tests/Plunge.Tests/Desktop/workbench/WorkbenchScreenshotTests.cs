/*
 * Runs the built game twice under one X server, once plain and once with the inspector, and
 * compares the two saved pictures pixel by pixel. The test writes a shell script for both runs,
 * waits for it to end, then hands the two files to Difference for one rectangle a panel covers and
 * one that lies between panels. Both runs play the same scene for the same 60 frames, so the
 * panels are the intended difference between them.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Plunge.Tests;

/// <summary>With --inspector the saved picture has the panels over the game; without it, the game alone.</summary>
public class WorkbenchScreenshotTests
{
    [SkippableFact]
    public void The_panels_cover_the_game_where_they_stand_and_leave_the_rest_as_it_was()
    {
        using var x = XServer.Start();
        Skip.If(x == null, XServer.MissingReason);
        string dir = TempDir.Create();
        try
        {
            string exe = Path.Combine(AppContext.BaseDirectory, "Plunge.dll");
            string script = Path.Combine(dir, "run.sh");
            // Each run has its own data folder, so nothing the first saves can change the second.
            // The relative picture names work because the script first changes into the temporary
            // folder, and "|| exit 1" makes either failed run the script's own exit code.
            File.WriteAllText(script, $"""
                cd "{dir}"
                dotnet "{exe}" --scene diving --frames 60 --screenshot plain.png --data-dir data-plain > plain.out 2>&1 || exit 1
                dotnet "{exe}" --scene diving --frames 60 --inspector --screenshot panels.png --data-dir data-panels > panels.out 2>&1 || exit 1
                """);
            using (var p = Process.Start(x!.Program("bash", script))!)
            {
                // The game's own output goes to the .out files, so these pipes carry little more
                // than what the shell itself says.
                p.StandardOutput.ReadToEnd();
                string err = p.StandardError.ReadToEnd();
                Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the window runs did not end in time");
                Assert.True(p.ExitCode == 0, $"a window run failed: {err}\n{File.ReadAllText(Path.Combine(dir, "panels.out"))}");
            }
            string plain = Path.Combine(dir, "plain.png"), panels = Path.Combine(dir, "panels.png");

            // The scene tree's panel, top left, and the strip between the node and log panels.
            Assert.True(Difference(plain, panels, 12, 40, 250, 320) > 25f, "the scene panel is not in the picture");
            // This covers 230 by 40 pixels, so 27600 channel values are averaged; the limit of 1
            // allows slight noise but not a panel's edge or shade.
            Assert.True(Difference(plain, panels, 290, 628, 520, 668) < 1f, "the game beside the panels changed");
        }
        finally
        {
            TempDir.Delete(dir);
        }
    }

    /// <summary>The mean difference of the two pictures' channels (0..255) over a rectangle of pixels.</summary>
    static unsafe float Difference(string a, string b, int x0, int y0, int x1, int y1)
    {
        // These four are native memory that the garbage collector does not free, hence the
        // unloading in the finally block.
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        var ca = Raylib.LoadImageColors(ia);
        var cb = Raylib.LoadImageColors(ib);
        try
        {
            // The colours are read through raw pointers without bounds checks, and one pair of
            // coordinates serves both pictures, so the sizes must match before the loop.
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            double sum = 0;
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    // Pixels lie row by row, so (x, y) is at y * width + x; x1 and y1 are
                    // themselves left out.
                    Color p = ca[y * ia.Width + x], q = cb[y * ib.Width + x];
                    // Bytes are subtracted as ints, so a negative difference is kept for Abs.
                    // Alpha is ignored: one pixel differing by 30 in red alone adds 30 over 3
                    // channels, a mean of 10.
                    sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                    n += 3;
                }
            return (float)(sum / n);
        }
        finally
        {
            Raylib.UnloadImageColors(ca);
            Raylib.UnloadImageColors(cb);
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
