using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Plunge.Core;
using Plunge.Desktop;
using Plunge.Game;
using Raylib_cs;

namespace Plunge.Tests;

/// <summary>
/// Every scene, and the levels' moments worth pinning, opens in the real window (under Xvfb), runs a fixed number
/// of seeded frames, compiles its shaders and leaves a screenshot that matches its committed reference in
/// window/references (at half size). What no command line reaches, the pause menu and the home screen's panels,
/// is played by a scripted mouse in a window of the test's own. PLUNGE_BLESS_REFERENCES=1
/// (tools/bless-references.sh) writes the screenshots as the new references instead, and the scripted ones as
/// docs/screens too.
/// </summary>
public class ReferenceImageTests
{
    const int Frames = 60;
    const string BlessVariable = "PLUNGE_BLESS_REFERENCES", BlessCommand = "tools/bless-references.sh";
    // The diving clock shows the time of day; stopped, it draws the same face every run.
    const string Clock = "2027-01-01T09:05:00Z";
    const double SphereOutlines = 0.005;
    // The tower's blue edge shares a side with its platform: which face wins moves with how the depth is rounded,
    // and a batched draw rounds it in the vertex stage.
    const double CoplanarFaces = 0.0005;

    /// <summary>
    /// One screenshot: its name, the scene, how many frames, the options that play it, the reference it must match
    /// (its own unless another's), whether spheres are drawn from meshes in place of points, whether every opaque mesh
    /// is drawn on its own in place of batches, and the share of pixels that may differ from the reference.
    /// </summary>
    public sealed record Shot(string Name, string Scene, int Frames, string Options = "", string? Reference = null, bool MeshSpheres = false,
        double MaxDiffering = ImageDiff.MaxDifferingFraction, bool Unbatched = false)
    {
        public string ReferenceName => Reference ?? Name;
    }

    /// <summary>Moments beyond each scene's first second. The result panels show 0.8 s after the result.</summary>
    static readonly Shot[] Moments =
    [
        // The scripted player wins at about frame 1530.
        new("diving-win", "diving", 1600, "--autoplay"),
        // Seed 28's random fingers score one point and pose nothing, and keep off the pause button: the fail panel.
        new("diving-fail", "diving", 1700, "--fingers random --seed 28"),
        // Seed 3's scripted aquarium loses its third fish at frame 1390; the shape is full at frame 1004.
        new("aquarium-result", "aquarium", 1460, "--autoplay"),
        new("shape-result", "shape", 1070, "--autoplay"),
        // Points and meshes must draw the same spheres; a point's outline is round where a mesh's has corners, which
        // moves scattered edge pixels of a thousand small spheres, not whole ones.
        new("render-stress-sphere-meshes", "render-stress", Frames, Reference: "render-stress", MeshSpheres: true, MaxDiffering: SphereOutlines),
        // Batched draws must draw what the draws one by one do, each in its own colour.
        new("render-stress-unbatched", "render-stress", Frames, Reference: "render-stress", Unbatched: true),
        new("diving-unbatched", "diving", Frames, Reference: "diving", Unbatched: true, MaxDiffering: CoplanarFaces),
        // The shadow map's casters are batched by mesh alone.
        new("diving-shadows", "diving", Frames, "--shadows high"),
        new("diving-shadows-unbatched", "diving", Frames, "--shadows high", Reference: "diving-shadows", Unbatched: true, MaxDiffering: CoplanarFaces),
        new("particles-sphere-meshes", "particles", Frames, Reference: "particles", MeshSpheres: true, MaxDiffering: SphereOutlines),
    ];

    /// <summary>The pictures a scripted window takes: their references are kept when the command-line shots are blessed.</summary>
    static readonly Shot[] Scripted = [new("pause", "diving", Frames), new("home-settings", "home", Frames), new("home-toolkit", "home", Frames)];

    /// <summary>Each scripted picture's click: the canvas, the button a player clicks and the panel it opens.</summary>
    static readonly Dictionary<string, (string Canvas, string Button, string Panel)> Clicks = new()
    {
        ["pause"] = ("Game UI", "PauseButton", "PauseMenu"),
        ["home-settings"] = ("UI", "Settings", "SettingsPanel"),
        ["home-toolkit"] = ("UI", "Toolkit", "ToolkitPanel"),
    };

    public static IEnumerable<Shot> Shots() =>
        GameCatalog.Create().Names.Select(s => new Shot(s, s, Frames)).Concat(Moments);

    [SkippableFact]
    public void Every_scene_matches_its_reference_picture()
    {
        using var x = XServer.Start();
        Skip.If(x == null, XServer.MissingReason);
        string exe = Path.Combine(AppContext.BaseDirectory, "Plunge.dll");
        Skip.IfNot(File.Exists(exe), $"the Plunge executable is not beside the tests ({exe})");
        bool bless = Environment.GetEnvironmentVariable(BlessVariable) == "1";
        string references = ReferenceFolder();
        string failures = Path.Combine(AppContext.BaseDirectory, "reference-diffs");
        // Last run's diffs go, but for the scripted pictures, which another test takes.
        if (Directory.Exists(failures))
            foreach (var file in Directory.GetFiles(failures))
                if (!Scripted.Any(s => Path.GetFileName(file).StartsWith(s.Name + ".", StringComparison.Ordinal))) File.Delete(file);

        var shots = Shots().ToArray();
        string dir = TempDir.Create();
        try
        {
            var problems = new ConcurrentBag<string>();
            var pictures = new ConcurrentDictionary<string, Picture>();
            // One X server for all; the long runs first so the short ones fill in around them.
            Parallel.ForEach(shots.OrderByDescending(s => s.Frames), new ParallelOptions { MaxDegreeOfParallelism = 6 }, shot =>
            {
                if (Take(x!, exe, dir, shot) is { } problem) problems.Add(problem);
                else pictures[shot.Name] = Picture.Load(Path.Combine(dir, shot.Name + ".png")).Half();
            });
            Assert.True(problems.IsEmpty, string.Join("\n", problems));

            if (bless) Bless(shots, pictures, references);
            var mismatches = new List<string>();
            foreach (var shot in shots)
                if (Check(shot, pictures[shot.Name], references, failures) is { } mismatch) mismatches.Add(mismatch);
            Assert.True(mismatches.Count == 0, string.Join("\n", mismatches) +
                $"\nLook at the diffs; if every change is meant, re-bless all references with {BlessCommand} " +
                $"(or {BlessVariable}=1 dotnet test tests/Plunge.Tests -c Release --filter ReferenceImageTests) and commit them.");
        }
        finally
        {
            TempDir.Delete(dir);
        }
    }

    /// <summary>
    /// Frame by frame, the way a player opens a panel: nothing for half a second, then a click on its button; what
    /// the game showed is noted as the frames go.
    /// </summary>
    sealed class PanelClick((string Canvas, string Button, string Panel) click) : IWindowInput
    {
        public const int ClickAt = 30;
        int _frame;
        Vector2 _mouse = new(270f, 700f);
        bool _down, _downBefore;
        public bool ShownBefore = true, ShownAfter, PausedBefore = true, PausedAfter;

        public void BeginFrame()
        {
            _frame++;
            _downBefore = _down;
            var runtime = Runtime.Current!;
            // The game's clock is its own: stopped in its first frame, before the dive's clock face is drawn.
            if (_frame == 1) GameOptions.Clock = new PinnedClock(DateTimeOffset.Parse(Clock, System.Globalization.CultureInfo.InvariantCulture));
            var canvas = runtime.Find(click.Canvas)!;
            if (_frame == ClickAt)
            {
                ShownBefore = canvas.Find(click.Panel)!.ActiveInHierarchy;
                PausedBefore = runtime.Paused;
                // The interface's pixels have y up, the window's y down.
                var at = runtime.Ui.ScreenCenter(canvas.Find(click.Button)!)!.Value;
                _mouse = new Vector2(at.x, runtime.ScreenHeight - at.y);
            }
            _down = _frame is ClickAt + 1 or ClickAt + 2;
            if (_frame == ClickAt + 10)
            {
                ShownAfter = canvas.Find(click.Panel)!.ActiveInHierarchy;
                PausedAfter = runtime.Paused;
            }
        }

        public Vector2 MousePosition => _mouse;
        public bool IsMouseDown(MouseButton button) => button == MouseButton.Left && _down;
        public bool IsMousePressed(MouseButton button) => button == MouseButton.Left && _down && !_downBefore;
        public Vector2 Wheel => Vector2.Zero;
        public bool IsKeyDown(KeyboardKey key) => false;
        public bool IsKeyPressed(KeyboardKey key) => false;
        public int NextChar() => 0;
    }

    [SkippableTheory]
    [InlineData("pause")]
    [InlineData("home-settings")]
    [InlineData("home-toolkit")]
    public void A_panel_a_click_opens_matches_its_reference_picture(string name)
    {
        using var x = PrivateDisplay.Start();
        Skip.If(x == null, XServer.MissingReason);
        var shot = Scripted.Single(s => s.Name == name);
        string dir = TempDir.Create();
        try
        {
            string png = Path.Combine(dir, shot.Name + ".png");
            var options = Options.Parse(["--scene", shot.Scene, "--frames", shot.Frames.ToString(), "--screenshot", png,
                "--data-dir", Path.Combine(dir, "data"), "--seed", "3"], out string? error);
            Assert.Null(error);
            var click = new PanelClick(Clicks[name]);

            Assert.Equal(0, WindowRunner.Run(GameCatalog.Create(), shot.Scene, options, click));

            Assert.False(click.ShownBefore);
            Assert.True(click.ShownAfter, $"the click on {Clicks[name].Button} did not open {Clicks[name].Panel}");
            // Only the pause button stops the game.
            Assert.Equal((false, name == "pause"), (click.PausedBefore, click.PausedAfter));
            var picture = Picture.Load(png).Half();
            string references = ReferenceFolder();
            if (Environment.GetEnvironmentVariable(BlessVariable) == "1")
            {
                picture.Save(Path.Combine(references, shot.Name + ".png"));
                // The README's screen of the same moment, at full size.
                File.Copy(png, Path.Combine(Repo.Root, "docs", "screens", shot.Name + ".png"), overwrite: true);
            }
            string failures = Path.Combine(AppContext.BaseDirectory, "reference-diffs");
            Directory.CreateDirectory(failures);
            foreach (var old in Directory.GetFiles(failures, shot.Name + ".*")) File.Delete(old);
            string? mismatch = Check(shot, picture, references, failures);
            Assert.True(mismatch == null, mismatch +
                $"\nLook at the diff; if the change is meant, re-bless with {BlessCommand} and commit the references.");
        }
        finally
        {
            TempDir.Delete(dir);
        }
    }

    /// <summary>Runs one screenshot; what went wrong, or null.</summary>
    static string? Take(XServer x, string exe, string dir, Shot shot)
    {
        var args = new List<string> { exe, "--scene", shot.Scene, "--frames", shot.Frames.ToString(),
            "--screenshot", Path.Combine(dir, shot.Name + ".png"), "--data-dir", Path.Combine(dir, "data-" + shot.Name) };
        args.AddRange(shot.Options.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (!args.Contains("--seed")) args.AddRange(["--seed", "3"]);
        // The learner scenes show their port; other tests point the process's learners at a free one.
        if (!args.Contains("--learner-port")) args.AddRange(["--learner-port", "12345"]);
        var psi = x.Program("dotnet", args.ToArray());
        psi.Environment["PLUNGE_CLOCK"] = Clock;
        if (shot.MeshSpheres) psi.Environment["PLUNGE_SPHERE_MESHES"] = "1";
        if (shot.Unbatched) psi.Environment["PLUNGE_MESH_BATCHES"] = "0";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(8)))
        {
            p.Kill(true);
            return $"'{shot.Name}' did not finish in time";
        }
        string output = stdout.Result + stderr.Result;
        if (p.ExitCode != 0) return $"'{shot.Name}' exited with {p.ExitCode}:\n{output}";
        if (!output.Contains($"scene={shot.Scene} frames={shot.Frames}")) return $"'{shot.Name}' printed no summary:\n{output}";
        // A shader that is missing or does not compile is drawn with a stand-in: a wrong picture, not a crash.
        if (output.Contains("shader", StringComparison.OrdinalIgnoreCase)) return $"'{shot.Name}' complained of a shader:\n{output}";
        if (!File.Exists(Path.Combine(dir, shot.Name + ".png"))) return $"'{shot.Name}' left no screenshot:\n{output}";
        return null;
    }

    /// <summary>Writes every screenshot that is its own reference, and drops references no shot has any more.</summary>
    static void Bless(Shot[] shots, IReadOnlyDictionary<string, Picture> pictures, string references)
    {
        Directory.CreateDirectory(references);
        var own = shots.Where(s => s.Reference == null).Select(s => s.Name).ToHashSet();
        foreach (var stale in Directory.GetFiles(references, "*.png"))
            if (!own.Contains(Path.GetFileNameWithoutExtension(stale)) && !Scripted.Any(s => s.Name == Path.GetFileNameWithoutExtension(stale)))
                File.Delete(stale);
        foreach (var name in own) pictures[name].Save(Path.Combine(references, name + ".png"));
    }

    /// <summary>Compares one screenshot with its reference; on a mismatch writes it and the diff, and says where.</summary>
    static string? Check(Shot shot, Picture actual, string references, string failures)
    {
        string reference = Path.Combine(references, shot.ReferenceName + ".png");
        string actualPath = Path.Combine(failures, shot.Name + ".actual.png");
        if (!File.Exists(reference))
        {
            actual.Save(actualPath);
            return $"'{shot.Name}' has no reference {reference}; its screenshot is {actualPath}";
        }
        var expected = Picture.Load(reference);
        if (expected.Width != actual.Width || expected.Height != actual.Height)
        {
            actual.Save(actualPath);
            return $"'{shot.Name}' is {actual.Width}×{actual.Height}, its reference {reference} {expected.Width}×{expected.Height}; its screenshot is {actualPath}";
        }
        var diff = ImageDiff.Compare(expected, actual);
        if (diff.Passes(shot.MaxDiffering)) return null;
        string diffPath = Path.Combine(failures, shot.Name + ".diff.png");
        actual.Save(actualPath);
        diff.Picture.Save(diffPath);
        return $"'{shot.Name}' differs from {reference}: {diff.Describe(shot.MaxDiffering)}; the screenshot is {actualPath}, the diff (differences in red) {diffPath}";
    }

    static string ReferenceFolder([CallerFilePath] string source = "") => Path.Combine(Path.GetDirectoryName(source)!, "references");
}
