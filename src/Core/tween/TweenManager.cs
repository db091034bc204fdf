namespace Plunge.Core;

/// <summary>Runs the tweens of the scene.</summary>
public sealed class TweenManager
{
    readonly Runtime _runtime;

    internal TweenManager(Runtime runtime) { _runtime = runtime; }

    internal void Update() { }

    internal void Clear() { }
}
