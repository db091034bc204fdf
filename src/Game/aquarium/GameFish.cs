using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A fish (or, with <see cref="Mermaid"/>, the mermaid): asleep until woken, then it swims towards −x on the
/// physics step and leaps out of the water on every new finger-down. Distances are per physics step.
/// </summary>
public sealed class GameFish : GameCreature
{
    public bool Active;
    public bool Mermaid;
    public float Speed = 10f;
    public float Gravity = 20f;
    public float Jump = 20f;
    public float JumpFall = 0.05f;

    SphereCollider _collider = null!;
    Animator? _animator;
    Rigidbody _rigid = null!;
    Finger? _finger;
    float _ground = -5f;
    float _jump;
    bool _dead;
    bool _ready;
    bool _move;
    float _swimLevel;
    SceneNode _fishModel = null!;
    SceneNode? _mermaid;
    float _size;
    bool _subscribed;

    public float Size
    {
        get => _size;
        set
        {
            _size = value;
            Node.LocalScale = new Vec3(value, value, value);
        }
    }

    public bool IsDead => _dead;
    public bool IsSwimming => _ready && !_dead;
    public bool IsEaten { get; private set; }

    protected override void Awake()
    {
        _rigid = Node.GetComponent<Rigidbody>()!;
        _rigid.IsKinematic = true;
        _collider = Node.GetComponent<SphereCollider>()!;
        _collider.IsTrigger = true;
        _animator = Node.GetComponentInChildren<Animator>(includeInactive: true);
        _animator?.Play("Bounce");
        _swimLevel = Node.Position.y;
        _fishModel = Node.GetChild(0);
        if (Mermaid) _mermaid = Node.FindInDescendants("Mermaid");
        else Size = Random.Range(0.4f, 0.6f);
    }

    protected override void Start()
    {
        if (Active) Activate(false);
        else _fishModel.LocalEulerAngles = Mermaid ? new Vec3(0f, 90f, 0f) : Vec3.zero;
    }

    void Activate(bool move)
    {
        if (_ready) return;
        // Subscribed once; the touch layer never calls a destroyed creature.
        if (!_subscribed)
        {
            _subscribed = true;
            Runtime.Input.FingerDown += OnFingerDown;
            Runtime.Input.FingerUp += OnFingerUp;
        }
        Active = true;
        if (!move) return;
        _ready = true;
        _move = true;
        Node.LayerName = "Fish";
        _animator?.Play("Swim/Fly");
        Runtime.Tweens.RotateLocal(_fishModel, Mermaid ? Vec3.zero : new Vec3(0f, -90f, 0f), 0.8f);
    }

    void OnFingerDown(Finger finger)
    {
        if (_dead) return;
        if (_ready && _finger == null)
        {
            _finger = finger;
            _jump = Jump;
            _animator?.Play("Roll");
            _rigid.AddRelativeImpulse(new Vec3(-5f, 0f, 0f));
            if (Mermaid && _mermaid != null)
                Runtime.Tweens.RotateLocal(_mermaid, new Vec3(0f, 0f, 360f), 0.8f, RotateMode.Full);
        }
        _ready = true;
        _move = true;
    }

    void OnFingerUp(Finger finger) => _finger = null;

    protected override void FixedUpdate()
    {
        if (!_ready || _dead) return;
        bool inWater = _inWater > 0;
        _rigid.IsKinematic = inWater;
        _collider.IsTrigger = inWater;
        _jump = MathF.Max(_jump - JumpFall, 0f);
        Vec3 p = Node.Position;
        // A Jump of 0 would divide by zero; with no leap there is no boost.
        if (_move) p.x -= Speed * (1f + (Jump > 0f ? _jump / Jump : 0f));
        float y = p.y + _jump - Gravity;
        if (inWater && y < _swimLevel) y = _swimLevel;
        if (y <= _ground)
        {
            _rigid.Velocity = Vec3.zero;
            _rigid.UseGravity = true;
            _rigid.RotationLocks = RotationLock.X | RotationLock.Z;
            _rigid.IsKinematic = false;
            _dead = true;
            _animator?.Play("Splash");
        }
        _rigid.MovePosition(new Vec3(p.x, y, p.z));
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
        if (o.Tag == "Tank" && _inWater >= 1 && NotBehind(o.Position)) _move = false;
        if (!Active) return;
        if (o.Tag == "Fish") o.GetComponent<GameFish>()?.Activate(true);
        if (o.Tag == "Hook")
        {
            o.GetComponent<GameHook>()!.Hook(this);
            _rigid.IsKinematic = true;
            _dead = true;
            _animator?.Play("Idle");
        }
    }

    /// <summary>The shark's bite: the fish stops colliding and is carried in the mouth.</summary>
    internal void EatenBy(GameShark shark)
    {
        IsEaten = true;
        _collider.Enabled = false;
    }
}
