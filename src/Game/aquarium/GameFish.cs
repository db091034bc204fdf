using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A fish (or, with <see cref="Mermaid"/>, the mermaid): asleep until woken, then it swims towards −x on the
/// physics step and leaps out of the water on every new finger-down.
/// </summary>
public sealed class GameFish : GameCreature
{
    const float Ground = -5f;

    public bool Mermaid;

    SphereCollider _collider = null!;
    SceneNode _fishModel = null!;
    SceneNode? _mermaid;
    float _size;

    public float Size
    {
        get => _size;
        set
        {
            _size = value;
            Node.LocalScale = new Vec3(value, value, value);
        }
    }

    public bool IsEaten { get; private set; }

    protected override void Awake()
    {
        TakeParts();
        _collider = Node.GetComponent<SphereCollider>()!;
        _collider.IsTrigger = true;
        _fishModel = Node.GetChild(0);
        if (Mermaid) _mermaid = Node.FindInDescendants("Mermaid");
        else Size = Random.Range(0.4f, 0.6f);
    }

    Vec3 SwimFacing => Mermaid ? Vec3.zero : new Vec3(0f, -90f, 0f);

    protected override void Start()
    {
        // Awake and waiting, a fish already faces the way it will swim; asleep, it faces the player.
        _fishModel.LocalEulerAngles = Active ? SwimFacing : Mermaid ? new Vec3(0f, 90f, 0f) : Vec3.zero;
        if (Active) Activate(false);
    }

    void Activate(bool move)
    {
        if (_ready) return;
        Subscribe();
        if (!move) return;
        _ready = true;
        _move = true;
        Runtime.Audio.Play(Sound.Wake);
        Node.LayerName = "Fish";
        _animator?.Play("Swim/Fly");
        Runtime.Tweens.RotateLocal(_fishModel, SwimFacing, 0.8f);
    }

    protected override void OnFingerDown(Finger finger)
    {
        if (_dead) return;
        if (TryLeap(finger))
        {
            // Acts only out of the water: in it the body is kinematic.
            _rigid.AddRelativeImpulse(new Vec3(-5f, 0f, 0f));
            if (Mermaid && _mermaid != null)
                Runtime.Tweens.RotateLocal(_mermaid, new Vec3(0f, 0f, 360f), 0.8f, RotateMode.Full);
        }
        _ready = true;
        _move = true;
    }

    protected override void FixedUpdate()
    {
        if (!_ready || _dead) return;
        if (SwimStep(_collider, Ground, out Vec3 next))
        {
            Fall();
            _rigid.RotationLocks = RotationLock.X | RotationLock.Z;
        }
        _rigid.MovePosition(next);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        SceneNode o = other.Node;
        if (o.Tag == "Water")
        {
            _inWater++;
            Node.Rotation = Quat.identity;
            _animator?.Play("Swim/Fly");
            _move = true;
            if (_ready) CResources.Instantiate("Fx/Splash", Node.Position, Quat.identity, null);
        }
        CheckWall(o);
        if (!Active) return;
        if (o.Tag == "Fish") o.GetComponent<GameFish>()?.Activate(true);
        if (o.Tag == "Hook")
        {
            CaughtBy(o.GetComponent<GameHook>()!);
            _animator?.Play("Idle");
        }
    }

    /// <summary>
    /// The shark's bite: the fish stops colliding and is carried in the mouth. Its own swim would drop it out
    /// of the mouth once the water contact ends, and a hook's slide would pull it off, so both stop here.
    /// </summary>
    internal void EatenBy(GameShark shark)
    {
        IsEaten = true;
        _dead = true;
        _collider.Enabled = false;
        _rigid.IsKinematic = true;
        Runtime.Tweens.KillAll(Node);
    }
}
