using System.Text.Json;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The one way gameplay gets assets and spawns effects. Each path is loaded from the running game's
/// resource store at most once per game and kept, absent or not. One entry per path, whatever type it
/// was first asked for. Spawns of a path come from its <see cref="NodePool"/>: a repeated splash reuses one
/// that has finished, put back as the template is, and clones only when none is free; a caller lets go of
/// a spawned node once it is destroyed. Main thread only.
/// </summary>
public static class CResources
{
    sealed class State
    {
        public readonly Dictionary<string, object?> ResourceCache = new(StringComparer.Ordinal);
        public readonly Dictionary<string, NodePool> Pools = new(StringComparer.Ordinal);
    }

    static Runtime Game => Runtime.Current ?? throw new InvalidOperationException("resources need a running game");

    /// <summary>The asset at <paramref name="path"/>, or null; <see cref="InvalidCastException"/> when the path holds another type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        var game = Game;
        var cache = game.Service<State>().ResourceCache;
        if (!cache.TryGetValue(path, out var asset))
        {
            asset = game.Resources.Load<T>(path);
            cache[path] = asset;
        }
        return (T?)asset;
    }

    /// <summary>
    /// A <typeparamref name="T"/> read from the JSON text asset at <paramref name="path"/>, parsed once and
    /// kept like any other asset (every caller shares the one object). No text asset, or text that is
    /// not such JSON (logged once), leaves the path cached as absent.
    /// </summary>
    public static T? LoadFromJson<T>(string path) where T : class
    {
        var game = Game;
        var cache = game.Service<State>().ResourceCache;
        if (!cache.TryGetValue(path, out var asset))
        {
            asset = game.Resources.Load<TextAsset>(path) is { } text ? Parse<T>(path, text.Text) : null;
            cache[path] = asset;
        }
        return (T?)asset;
    }

    static T? Parse<T>(string path, string json) where T : class
    {
        try { return JsonFields.FromJson<T>(json); }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Error($"CResources: '{path}' is not JSON of a {typeof(T).Name}: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    /// <summary>A copy of the template at <paramref name="path"/> placed at a world position and rotation, under <paramref name="parent"/> if given.</summary>
    public static SceneNode? Instantiate(string path, Vec3 position, Quat rotation, SceneNode? parent = null)
    {
        var node = Instantiate(path);
        if (node == null) return null;
        node.Position = position;
        node.Rotation = rotation;
        if (parent != null) node.SetParent(parent, worldPositionStays: true);
        return node;
    }

    public static SceneNode? Instantiate(string path, Vec3 position) => Instantiate(path, position, Quat.identity);

    public static SceneNode? Instantiate(string path, SceneNode parent) => Instantiate(path, Vec3.zero, Quat.identity, parent);

    /// <summary>A copy placed as the template itself is placed, without a parent.</summary>
    public static SceneNode? Instantiate(string path) => PoolOf(path)?.Take();

    /// <summary>Makes copies of the template at <paramref name="path"/> ahead, until <paramref name="count"/> exist; a scene does it as it loads.</summary>
    public static void Reserve(string path, int count) => PoolOf(path)?.Reserve(count);

    static NodePool? PoolOf(string path)
    {
        var template = Load<SceneNode>(path);
        if (template == null) return null;
        var pools = Game.Service<State>().Pools;
        if (!pools.TryGetValue(path, out var pool)) pools[path] = pool = new NodePool(template);
        return pool;
    }
}
