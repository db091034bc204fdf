using Plunge.Core;
using Plunge.Game;

namespace Plunge.Tests;

/// <summary>The catalog lists the game's resource sources rather than finding them by type at every start.</summary>
public class ResourceListTests
{
    [Fact]
    public void The_catalog_lists_every_resource_source_of_the_game_once()
    {
        // What a scan of the game's types finds; a new source that is not listed would go missing from every level.
        var found = typeof(GameCatalog).Assembly.GetTypes()
            .Where(t => typeof(IResourceSource).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => t.FullName!).Order(StringComparer.Ordinal);
        var listed = GameCatalog.Create().ResourceSources.Select(s => s.GetType().FullName!).ToList();

        Assert.Equal(found, listed.Order(StringComparer.Ordinal));
        Assert.Equal(listed.Count, listed.Distinct().Count());
    }
}
