namespace Plunge.Core;

/// <summary>Authored content of one scene: creates its nodes and components when the scene loads.</summary>
public interface ISceneBuilder
{
    /// <summary>The name users type after --scene.</summary>
    string Name { get; }

    void Build(Runtime runtime);
}
