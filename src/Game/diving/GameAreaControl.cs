using Plunge.Core;

namespace Plunge.Game;

/// <summary>A pose area: a trigger volume on the dive path with the two hidden pose targets.</summary>
public sealed class GameAreaControl : Behaviour, IDigestState
{
    /// <summary>Target of a diver's first pose node, in the pose node's parent space.</summary>
    public Vec3 C0;
    public Vec3 C1;

    /// <summary>Seconds of game time the area lasts once activated.</summary>
    public new float Time = 4f;

    /// <summary>The last area of the dive: the divers do not flip after it.</summary>
    public bool Last;

    Collider _collider = null!;

    protected override void Awake()
    {
        base.Awake();
        _collider = Node.GetComponent<Collider>()!;
        _collider.IsTrigger = true;
        Node.Tag = "Area";
    }

    public void Disable() => _collider.Enabled = false;

    void IDigestState.AddTo(StateDigest digest) => digest.Add(_collider is { Enabled: true });
}
