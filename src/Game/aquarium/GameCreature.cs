using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// What every swimming creature shares: the count of water volumes it is in, what lies ahead, and the swim
/// and leap integration of the physics step. Distances are per step, not scaled by the step length.
/// </summary>
public abstract class GameCreature : Behaviour, IDigestState
{
    public bool Active;
    public float Speed = 10f;
    public float Gravity = 20f;
    public float Jump = 20f;
    public float JumpFall = 0.05f;

    /// <summary>Water volumes whose trigger the creature is inside; an unmatched exit may drive it below 0.</summary>
    protected int _inWater;
    protected Rigidbody _rigid = null!;
    protected Animator? _animator;
    protected Finger? _finger;
    protected float _jump;
    protected bool _dead;
    protected bool _ready;
    protected bool _move;
    protected float _swimLevel;
    bool _subscribed;
    // Made as the creature is, so one woken by a touch in play makes no delegates.
    Action<Finger> _onFingerDown = null!, _onFingerUp = null!;

    public bool InWater => _inWater > 0;
    // Creatures fall back into the water one or two at a time; a splash lasts about a second.
    const int SplashesAtOnce = 4;

    public bool IsDead => _dead;
    public bool IsSwimming => _ready && !_dead;
    public bool IsHooked { get; private set; }

    /// <summary>Creatures swim towards −x: a point is ahead when its x is smaller than the creature's.</summary>
    public bool NotBehind(Vec3 point) => point.x < Node.Position.x;

    /// <summary>
    /// Takes the body (kinematic until the creature swims) and the animator; remembers the swim level; has the
    /// tank's splashes made ahead, so the first one into the water allocates nothing.
    /// </summary>
    protected void TakeParts()
    {
        _onFingerDown = OnFingerDown;
        _onFingerUp = OnFingerUp;
        CResources.Reserve("Fx/Splash", SplashesAtOnce);
        _rigid = Node.GetComponent<Rigidbody>()!;
        _rigid.IsKinematic = true;
        _animator = Node.GetComponentInChildren<Animator>(includeInactive: true);
        _animator?.Play("Bounce");
        _swimLevel = Node.Position.y;
    }

    /// <summary>Listens to every finger from now on; the touch layer never calls a destroyed creature.</summary>
    protected void Subscribe()
    {
        Active = true;
        if (_subscribed) return;
        _subscribed = true;
        Runtime.Input.FingerDown += _onFingerDown;
        Runtime.Input.FingerUp += _onFingerUp;
    }

    protected abstract void OnFingerDown(Finger finger);

    void OnFingerUp(Finger finger) => _finger = null;

    /// <summary>A leap starts only when no finger holds one; any finger's up re-arms it.</summary>
    protected bool TryLeap(Finger finger)
    {
        if (!_ready || _finger != null) return false;
        _finger = finger;
        _jump = Jump;
        _animator?.Play("Roll");
        return true;
    }

    /// <summary>
    /// One step of swimming: solid and dynamic out of the water, a kinematic trigger in it; the leap decays;
    /// the creature moves ahead (faster early in a leap) and falls, held at its swim level in water.
    /// True when the new height is on the floor.
    /// </summary>
    protected bool SwimStep(Collider collider, float ground, out Vec3 next)
    {
        bool inWater = _inWater > 0;
        _rigid.IsKinematic = inWater;
        collider.IsTrigger = inWater;
        _jump = MathF.Max(_jump - JumpFall, 0f);
        Vec3 p = Node.Position;
        // A Jump of 0 would divide by zero; with no leap there is no boost.
        if (_move) p.x -= Speed * (1f + (Jump > 0f ? _jump / Jump : 0f));
        float y = p.y + _jump - Gravity;
        if (inWater && y < _swimLevel) y = _swimLevel;
        next = new Vec3(p.x, y, p.z);
        return y <= ground;
    }

    /// <summary>On the floor: the body takes over under gravity, from rest.</summary>
    protected void Fall()
    {
        _rigid.Velocity = Vec3.zero;
        _rigid.UseGravity = true;
        _rigid.IsKinematic = false;
        _dead = true;
        _animator?.Play("Splash");
        Runtime.Audio.Play(Sound.Fall);
    }

    /// <summary>
    /// On the hook: no more physics of its own; the hook carries it up. Its own moves (a shark's lunge) stop
    /// first, or they would pull it off the hook.
    /// </summary>
    protected void CaughtBy(GameHook hook)
    {
        Runtime.Tweens.KillAll(Node);
        hook.Hook(this);
        _rigid.IsKinematic = true;
        _dead = true;
        IsHooked = true;
    }

    /// <summary>A tank wall ahead stops the swim while in water; one behind changes nothing.</summary>
    protected void CheckWall(SceneNode other)
    {
        if (other.Tag == "Tank" && _inWater >= 1 && NotBehind(other.Position)) _move = false;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Node.Tag == "Water") _inWater--;
    }

    void IDigestState.AddTo(StateDigest digest)
    {
        digest.Add(_ready);
        digest.Add(_dead);
        digest.Add(IsHooked);
        digest.Add(InWater);
    }
}
