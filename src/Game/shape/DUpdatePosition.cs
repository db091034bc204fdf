using Plunge.Core;

namespace Plunge.Game;

/// <summary>Carries a target node along with this one, on it or at the offset it had at creation.</summary>
public sealed class DUpdatePosition : Behaviour
{
    public SceneNode? Target;
    public bool UseOffset;

    Vec3 _offset;

    protected override void Awake()
    {
        if (Target != null && UseOffset) _offset = Target.Position - Node.Position;
    }

    protected override void Update()
    {
        Target?.Position = Node.Position + _offset;
    }
}
