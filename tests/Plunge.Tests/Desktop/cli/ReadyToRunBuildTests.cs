using System.Reflection.PortableExecutable;

namespace Plunge.Tests;

/// <summary>The Release build of the executable and its libraries, which `dotnet run --project src/Desktop -c Release` starts.</summary>
public sealed class ReadyToRunBuildTests
{
    [SkippableTheory]
    [InlineData("Plunge.dll")]
    [InlineData("Plunge.Core.dll")]
    [InlineData("Plunge.Game.dll")]
    // The libraries the first frame needs: SQLite's driver alone is some 200 methods for the JIT otherwise.
    [InlineData("Microsoft.Data.Sqlite.dll")]
    [InlineData("SQLitePCLRaw.core.dll")]
    [InlineData("SQLitePCLRaw.provider.e_sqlite3.dll")]
    [InlineData("Raylib-cs.dll")]
    public void The_games_assemblies_in_the_release_build_carry_code_compiled_ahead_of_time(string assembly)
    {
#if DEBUG
        Skip.If(true, "the tests are a Debug build: the Release build may not be there");
#endif
        Skip.IfNot(System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier == "linux-x64",
            "ahead-of-time compilation is on by default for linux-x64 only");
        string path = Path.Combine(RepoRoot(), "src", "Desktop", "bin", "Release", "net10.0", assembly);
        using var pe = new PEReader(File.OpenRead(path));
        // A ReadyToRun image points its managed-native header at the precompiled code; an IL-only one has none.
        Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{path} holds IL only");
    }

    static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Plunge.sln"))) return dir.FullName;
        throw new FileNotFoundException("no Plunge.sln above the tests");
    }
}
