using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>A runtime stepped at a fixed 1/60 s with its own temporary data folder.</summary>
public sealed class Headless : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public Runtime Runtime { get; }
    public string DataDir { get; }
    readonly bool _ownsDataDir;

    /// <summary>Loads a scene of the game's catalog.</summary>
    public Headless(string scene, int seed = 0, bool autoplay = false, string? dataDir = null)
        : this(GameCatalog.Create(), scene, seed, autoplay, dataDir) { }

    /// <summary>Loads a scene made by <paramref name="build"/>, registered as "test".</summary>
    public Headless(Action<Runtime> build, int seed = 0, string? dataDir = null)
        : this(CatalogWith(build), "test", seed, false, dataDir) { }

    Headless(SceneCatalog catalog, string scene, int seed, bool autoplay, string? dataDir)
    {
        _ownsDataDir = dataDir == null;
        DataDir = dataDir ?? TempDir.Create();
        Log.StartCapture();
        Runtime = new Runtime(catalog, seed, DataDir) { Autoplay = autoplay };
        Runtime.LoadScene(scene);
    }

    static SceneCatalog CatalogWith(Action<Runtime> build)
    {
        var catalog = GameCatalog.Create();
        catalog.Register("test", build);
        return catalog;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Frame(FrameTime);
    }

    /// <summary>Steps until the condition holds; false when it did not within the frames given.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        if (_ownsDataDir) TempDir.Delete(DataDir);
    }
}
