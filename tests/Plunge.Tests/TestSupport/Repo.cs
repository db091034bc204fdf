/*
 * Walks up from the directory of the test binaries to the nearest one holding Plunge.sln, once,
 * and throws if none does.
 */
namespace Plunge.Tests;

/// <summary>The checkout the tests were built from.</summary>
public static class Repo
{
    public static string Root { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Plunge.sln"))) return dir.FullName;
        throw new FileNotFoundException("no Plunge.sln above the tests");
    }
}
