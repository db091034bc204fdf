using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The predator: swims and leaps like a fish (with a roll instead of an impulse), bites the fish it touches,
/// swallows them, grows, and swims on at the depth of its catch.
/// </summary>
public sealed class GameShark : GameCreature
{
    static readonly Vec3 FacingEuler = new(0f, -90f, 0f);

    const float Ground = -3.5f;
    // A bite is felt: the view jolts a little and settles within a third of a second.
    const float BiteShake = 0.15f;
    const float BiteShakeSeconds = 0.35f;

    public ParticleEffect? JumpFx;

    Collider _collider = null!;
    float _size;
    bool _busy;
    SceneNode _sharkBody = null!;
    Collider[] _sharkBodyColliders = Array.Empty<Collider>();
    GameSharkMouth _sharkMouth = null!;
    readonly List<TailSegment> _segments = new(16);
    readonly List<(GameFish Fish, Vec3 At)> _swallows = new(4);
    // Made on creation, so a roll or a bite makes no delegates.
    Action _endRoll = null!, _endBite = null!, _swallowNext = null!;

    /// <summary>Uniform scale; a new value is reached with a half-second bounce.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = value;
            // Found by the shark, not its node: a hook stops the node's moves, and the bounce still ends.
            Runtime.Tweens.Scale(Node, new Vec3(value, value, value), 0.5f).SetEase(Ease.InOutBounce).SetTarget(this);
        }
    }

    public bool IsBusy => _busy;
    public int Bites { get; private set; }
    public float SwimLevel => _swimLevel;

    protected override void Awake()
    {
        TakeParts();
        _endRoll = EndRoll;
        _endBite = EndBite;
        _swallowNext = SwallowNext;
        _collider = Node.GetComponent<Collider>()!;
        _collider.IsTrigger = true;
        _size = Node.LocalScale.x;
        _sharkBody = Node.Find("Shark")!;
        _sharkBodyColliders = _sharkBody.GetComponents<Collider>();
        _sharkMouth = _sharkBody.GetComponentInChildren<GameSharkMouth>(includeInactive: true)!;
        // A bitten fish rides in the mouth until swallowed: room for a few, so a bite allocates nothing.
        _sharkMouth.Node.ReserveChildren(4);
        EnableCollisers(false);
        Runtime.Tweens.Rotate(Node, FacingEuler, 0.3f);
    }

    // No contact wakes a shark: only its authored flag does.
    protected override void Start()
    {
        if (Active) Subscribe();
    }

    void EnableCollisers(bool status)
    {
        foreach (var c in _sharkBodyColliders) c.Enabled = status;
    }

    protected override void OnFingerDown(Finger finger)
    {
        if (_dead || _busy) return;
        if (TryLeap(finger))
        {
            Vec3 e = _sharkBody.LocalEulerAngles;
            Runtime.Tweens.RotateLocal(_sharkBody, new Vec3(e.x + 360f, e.y, e.z), 0.8f, RotateMode.Full)
                .OnComplete(_endRoll);
            JumpFx?.Emit(100);
        }
        _ready = true;
        _move = true;
    }

    /// <summary>
    /// Drops the full turn added by the roll, so the next one starts again from zero.
    /// </summary>
    void EndRoll() => _sharkBody.LocalEulerAngles = Vec3.zero;

    protected override void FixedUpdate()
    {
        if (!_ready || _dead || _busy) return;
        if (SwimStep(_collider, Ground, out Vec3 next))
        {
            Fall();
            EnableCollisers(true);
            _collider.Enabled = false;
        }
        _rigid.MovePosition(next);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        SceneNode o = other.Node;
        if (o.Tag == "Water")
        {
            _inWater++;
            if (o.GetComponent<GameWater>() is { } water) _swimLevel = water.WorldWaterLevel;
            Node.Rotation = Quat.Euler(FacingEuler);
            _animator?.Play("Swim/Fly");
            _move = true;
            if (_ready) CResources.Instantiate("Fx/Splash", Node.Position, Quat.identity, null);
        }
        CheckWall(o);
        if (!Active) return;
        if (o.Tag == "Fish" && o.GetComponent<GameFish>() is { } fish) Bite(fish);
        if (o.Tag == "Hook")
        {
            CaughtBy(o.GetComponent<GameHook>()!);
            EnableCollisers(true);
            _collider.Enabled = false;
            _animator?.Play("Idle");
        }
    }

    void Bite(GameFish fish)
    {
        Vec3 target = fish.Node.Position;
        fish.EatenBy(this);
        _busy = true;
        Bites++;
        _animator?.Play("Bite");
        Runtime.Audio.Play(Sound.Bite);
        Runtime.Shake.Shake(BiteShake, BiteShakeSeconds);
        Size += 0.1f;
        _segments.Clear();
        Node.GetComponentsInChildren(_segments);
        foreach (var s in _segments) s.Node.LocalScale += new Vec3(0.08f, 0.08f, 0.08f);
        Runtime.Tweens.LookAt(Node, target, 0.1f);
        fish.Node.SetParent(_sharkMouth.Node, worldPositionStays: true);
        fish.Node.LocalPosition = Vec3.zero;
        Runtime.Tweens.Move(Node, target, 0.6f).SetTarget(Node);
        // The swallow keeps the lunge's clock on a tween of its own (started with it, so it ends in the same
        // step): a hook that stops the lunge's move leaves the fish to be swallowed on time.
        _swallows.Add((fish, target));
        Runtime.Tweens.Float(NoValue, IgnoreValue, 1f, 0.6f).SetTarget(this).OnComplete(_swallowNext);
    }

    // Bites swallow in the order they began: each one's tween runs as long as the others'.
    void SwallowNext()
    {
        var (fish, target) = _swallows[0];
        _swallows.RemoveAt(0);
        Swallow(fish, target);
    }

    static readonly Func<float> NoValue = () => 0f;
    static readonly Action<float> IgnoreValue = _ => { };

    void Swallow(GameFish fish, Vec3 target)
    {
        _swimLevel = target.y;
        fish.Node.Destroy();
        // On a hook the shark stays as it was caught; the turn back is the swim going on.
        if (_dead) return;
        Runtime.Tweens.Rotate(Node, FacingEuler, 0.3f).SetTarget(Node).OnComplete(_endBite);
    }

    void EndBite()
    {
        _animator?.Play("Swim/Fly");
        _busy = false;
    }
}
