namespace Plunge.Core;

/// <summary>Steps bodies and delivers trigger contacts once per fixed step.</summary>
public sealed class PhysicsWorld
{
    readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) { _runtime = runtime; }

    internal void Step(float dt) { }
}
