namespace Plunge.Core;

/// <summary>
/// Content of the build that fills a runtime's <see cref="ResourceStore"/>, one kind of asset to a source. The
/// catalog lists its sources (<see cref="SceneCatalog.AddResources"/>), as it lists its scenes: finding them by
/// type would load every type of the game at the start.
/// </summary>
public interface IResourceSource
{
    void Register(ResourceStore store);
}
