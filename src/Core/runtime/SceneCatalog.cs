namespace Plunge.Core;

/// <summary>Scenes by name, in the order they were registered.</summary>
public sealed class SceneCatalog
{
    readonly Dictionary<string, ISceneBuilder> _scenes = new(StringComparer.Ordinal);
    readonly List<string> _names = new();
    readonly List<IResourceSource> _resources = new();

    public IEnumerable<string> Names => _names;

    /// <summary>The content that fills each runtime's resource store, in the order it was added.</summary>
    public IReadOnlyList<IResourceSource> ResourceSources => _resources;

    public void Register(ISceneBuilder builder)
    {
        if (!_scenes.TryAdd(builder.Name, builder))
            throw new InvalidOperationException($"two scenes are named '{builder.Name}'");
        _names.Add(builder.Name);
    }

    public void Register(string name, Action<Runtime> build) => Register(new DelegateScene(name, build));

    /// <summary>Authored content: it registers its resources in every runtime's store.</summary>
    public void AddResources(IResourceSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _resources.Add(source);
    }

    public bool Contains(string name) => _scenes.ContainsKey(name);

    public ISceneBuilder Get(string name) =>
        _scenes.TryGetValue(name, out var b) ? b : throw new KeyNotFoundException($"no scene named '{name}'");

    sealed class DelegateScene(string name, Action<Runtime> build) : ISceneBuilder
    {
        public string Name => name;
        public void Build(Runtime runtime) => build(runtime);
    }
}
