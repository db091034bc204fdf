using Plunge.Core;

namespace Plunge.Desktop;

/// <summary>Runs a scene in a native window.</summary>
public static class WindowRunner
{
    public static int Run(SceneCatalog catalog, string scene, Options options)
    {
        Console.Error.WriteLine("the window is not available in this build; use --headless");
        return 2;
    }
}
