namespace Plunge.Core;

/// <summary>Fingers of this frame and the touch events they raise.</summary>
public sealed class TouchInput
{
    readonly Runtime _runtime;

    internal TouchInput(Runtime runtime) { _runtime = runtime; }

    internal void Update() { }

    internal void Clear() { }
}
