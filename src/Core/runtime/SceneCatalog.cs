using System.Reflection;

namespace Plunge.Core;

/// <summary>Scenes by name. Builders are found by type so each scene stays in its own file.</summary>
public sealed class SceneCatalog
{
    readonly SortedDictionary<string, ISceneBuilder> _scenes = new(StringComparer.Ordinal);
    readonly List<Assembly> _assemblies = new();

    public IEnumerable<string> Names => _scenes.Keys;

    /// <summary>The content assemblies scenes were found in; their resources fill each runtime's store.</summary>
    public IReadOnlyList<Assembly> Assemblies => _assemblies;

    public void Register(ISceneBuilder builder)
    {
        if (!_scenes.TryAdd(builder.Name, builder))
            throw new InvalidOperationException($"two scenes are named '{builder.Name}'");
    }

    public void Register(string name, Action<Runtime> build) => Register(new DelegateScene(name, build));

    /// <summary>Every concrete <see cref="ISceneBuilder"/> with a parameterless constructor in the assembly.</summary>
    public void RegisterAll(Assembly assembly)
    {
        if (!_assemblies.Contains(assembly)) _assemblies.Add(assembly);
        foreach (var t in assembly.GetTypes())
            if (typeof(ISceneBuilder).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } &&
                t.GetConstructor(Type.EmptyTypes) != null)
                Register((ISceneBuilder)Activator.CreateInstance(t)!);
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
