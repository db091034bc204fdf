namespace Plunge.Core;

/// <summary>A component whose copies a <see cref="NodePool"/> may keep and hand out again instead of cloning anew.</summary>
public interface IReusable
{
    /// <summary>Takes <paramref name="template"/>'s settings and the state of a fresh clone of it.</summary>
    void ResetTo(Component template);

    /// <summary>Makes now, in a copy kept ahead, what its first life would otherwise allocate.</summary>
    void Reserve();
}
