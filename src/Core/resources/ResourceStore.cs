namespace Plunge.Core;

/// <summary>
/// Assets by path ("Fx/Splash": "/" between folders, no extension): prefab node templates (detached
/// node trees that <see cref="SceneNode.Clone"/> copies) and <see cref="TextAsset"/>s. Each path has a
/// loader the game registers; every <see cref="Load{T}"/> runs it again, because caching is the game's
/// business.
/// </summary>
public sealed class ResourceStore
{
    readonly Dictionary<string, Func<object>> _loaders = new(StringComparer.Ordinal);

    public void Register(string path, Func<object> load)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(load);
        if (!_loaders.TryAdd(path, load)) throw new InvalidOperationException($"two resources are registered at '{path}'");
    }

    /// <summary>
    /// A freshly loaded asset at <paramref name="path"/>, or null when there is none or it is not a
    /// <typeparamref name="T"/>. A loader that throws is logged and counts as no asset.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_loaders.TryGetValue(path, out var load)) return null;
        try { return load() as T; }
        catch (Exception ex)
        {
            Log.Error($"resources: loading '{path}' failed: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }
}
