/*
 * Checks that the notices file names what the projects reference and what the game's build ships,
 * and that the licence texts lie beside the build. One test reads the project files in the
 * repository, another the deps file in the build output, and both look names up through Named.
 * They gather all the missing names before they fail, so one run shows the full list.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Plunge.Tests;

/// <summary>Every package a project names, and every file the game's build takes from one, has its notice.</summary>
public sealed class ThirdPartyNoticesTests
{
    static readonly string Notices = File.ReadAllText(Path.Combine(Repo.Root, "THIRD-PARTY-NOTICES.md"));

    /// <summary>
    /// The backticks are part of the search, so a notice for `A.B` does not count as one for `A`.
    /// Case is ignored.
    /// </summary>
    static bool Named(string name) => Notices.Contains($"`{name}`", StringComparison.OrdinalIgnoreCase);

    [Fact]
    public void Every_package_reference_in_every_project_has_a_notice()
    {
        var root = Repo.Root;
        var projects = Directory.EnumerateFiles(root, "*.csproj", SearchOption.AllDirectories)
            .Where(p => !p.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .ToList();
        // Guards the search itself: with no projects found, the loop below would find nothing
        // missing and pass.
        Assert.Contains(projects, p => p.EndsWith("Plunge.Desktop.csproj", StringComparison.Ordinal));

        var missing = new List<string>();
        foreach (var project in projects)
            foreach (Match m in Regex.Matches(File.ReadAllText(project), "<PackageReference\\s+Include=\"([^\"]+)\""))
                if (!Named(m.Groups[1].Value)) missing.Add($"{m.Groups[1].Value} ({Path.GetRelativePath(root, project)})");

        Assert.True(missing.Count == 0, "no notice for: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_package_and_library_file_the_game_ships_has_a_notice()
    {
        // The game's deps file lists what its build resolved, packages pulled in by other packages included.
        using var deps = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Plunge.deps.json")));
        var libraries = deps.RootElement.GetProperty("libraries");
        var targets = deps.RootElement.GetProperty("targets").EnumerateObject().First().Value;

        var missing = new List<string>();
        int packages = 0;
        foreach (var library in libraries.EnumerateObject())
        {
            // The deps file lists projects as well as packages, and only packages need a notice.
            if (library.Value.GetProperty("type").GetString() != "package") continue;
            packages++;
            // A library's name is its id and version joined by a slash: "Some.Package/1.2.3" gives
            // "Some.Package".
            string id = library.Name[..library.Name.IndexOf('/')];
            if (!Named(id)) missing.Add(id);
            var target = targets.GetProperty(library.Name);
            if (target.TryGetProperty("runtime", out var runtime))
                foreach (var file in runtime.EnumerateObject())
                    if (!Named(Path.GetFileName(file.Name))) missing.Add($"{Path.GetFileName(file.Name)} ({id})");
            // These files are listed per platform; only those for linux-x64 are checked.
            if (target.TryGetProperty("runtimeTargets", out var natives))
                foreach (var file in natives.EnumerateObject())
                    if (file.Value.GetProperty("rid").GetString() == "linux-x64" && !Named(Path.GetFileName(file.Name)))
                        missing.Add($"{Path.GetFileName(file.Name)} ({id})");
        }

        // A floor on the count, so that a deps file read wrongly cannot pass by listing next to
        // nothing.
        Assert.True(packages >= 5, $"the deps file lists only {packages} packages");
        Assert.True(missing.Count == 0, "no notice for: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("LICENSE")]
    [InlineData("THIRD-PARTY-NOTICES.md")]
    [InlineData("licenses/Apache-2.0.txt")]
    [InlineData("assets/fonts/DejaVu-LICENSE.txt")]
    public void The_licence_texts_travel_with_the_build(string file)
    {
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, file)), $"{file} is not beside the build");
    }
}
