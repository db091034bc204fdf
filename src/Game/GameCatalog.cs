using Plunge.Core;

namespace Plunge.Game;

/// <summary>Every scene of the game, by name.</summary>
public static class GameCatalog
{
    public const string DefaultScene = "home";

    public static SceneCatalog Create()
    {
        var catalog = new SceneCatalog();
        catalog.RegisterAll(typeof(GameCatalog).Assembly);
        return catalog;
    }
}
