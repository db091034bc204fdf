namespace Plunge.Core;

/// <summary>
/// Content of the build that fills a runtime's <see cref="ResourceStore"/>. Implementations in a content
/// assembly are found by type, like scenes, so each kind of asset stays in its own file.
/// </summary>
public interface IResourceSource
{
    void Register(ResourceStore store);
}
