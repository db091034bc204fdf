using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// How a diver looks going in: once she touches the water her posed limbs let go and she slides in head
/// first, straight, instead of keeping her last pose and bobbing upright. Only the figure moves; the jump,
/// the splash and the score are the diver's.
/// </summary>
public sealed class DiverEntry : Behaviour
{
    public GameGirl Girl = null!;
    public Animator Animator = null!;
    /// <summary>Seconds over which the pose gives way to the entry.</summary>
    public float Blend = 0.12f;

    bool _entered;

    protected override void Update()
    {
        if (_entered || Girl == null || !Girl.InWater) return;
        _entered = true;
        Girl.Rig.Weight = 0f;
        Animator.Speed = 1f;
        Animator.CrossFade("entry", Blend);
    }
}
