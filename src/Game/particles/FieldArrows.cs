using Plunge.Core;

namespace Plunge.Game;

/// <summary>Shows a vector field's arrows as debug lines every frame, not only in the debug overlay.</summary>
public sealed class FieldArrows : Behaviour
{
    public VectorField? field;

    protected override void LateUpdate()
    {
        base.LateUpdate();
        field?.DrawArrows(Runtime.Debug);
    }
}
