using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// One diver: idles on the tower, jumps when launched, travels its spline path, is posed in areas, flips,
/// and splashes into the water. In the replay the whole jump is set from one timeline value.
/// </summary>
public sealed class GameGirl : Behaviour
{
    // The entry is the dive's big moment: the picture shakes with it (only the view moves) and the phone kicks.
    const float SplashShake = 0.2f;
    const float SplashShakeSeconds = 0.45f;

    public bool AreaEnabled;
    public float JumpDelay;
    public Vec3 JumpMove;
    public float JumpMoveTime;
    public float JumpMoveDelay;
    public Rig Rig = null!;
    public float JumpRigDelay;
    public Spline Spline = null!;
    public float PathProgressTime;
    public float PathProgressValue;
    public float PathProgressDelay;
    [Range(0, 100)]
    public float SplashSize = 1f;
    public bool UnderControl;
    public SceneNode C0 = null!;
    public SceneNode C1 = null!;

    Rigidbody _rigid = null!;
    Collider _collider = null!;
    Animator _animator = null!;
    float _pathProgress;
    Vec3 _splineDx;
    internal Tween _moveTween;
    bool _inWater;
    internal GameAreaControl? _area;
    float _timeLine;
    // Made on creation, so the tweens of a dive make no delegates.
    Func<float> _readWeight = null!, _readPath = null!;
    Action<float> _writeWeight = null!, _writePath = null!;
    Action _onMoveComplete = null!;

    internal bool InWater => _inWater;

    protected override void Awake()
    {
        base.Awake();
        Time.TimeScale = 0.75f;
        _rigid = Node.GetComponent<Rigidbody>()!;
        _rigid.IsKinematic = true;
        _collider = Node.GetComponent<Collider>()!;
        _animator = Node.GetComponent<Animator>()!;
        _readWeight = () => Rig.Weight;
        _writeWeight = v => Rig.Weight = v;
        _readPath = () => PathProgress;
        _writePath = v => PathProgress = v;
        _onMoveComplete = OnMoveComplete;
        PrepareInvoke(nameof(OnStartAnimation));
    }

    protected override void Start()
    {
        base.Start();
        _animator.Play("idle", Random.Range(0f, 0.8f));
        GameWorld.AddGirl(this);
        _splineDx = Node.Position - PathPoint(0f);
    }

    /// <summary>The world point of the path at curve time <paramref name="t"/>.</summary>
    Vec3 PathPoint(float t) => Spline.Node.TransformPoint(Spline.GetLocation(t));

    public void Jump()
    {
        Runtime.Tweens.Float(_readWeight, _writeWeight, 1f, JumpMoveTime).SetDelay(JumpRigDelay + JumpDelay);
        Runtime.Tweens.Move(Node, Node.Position + JumpMove, JumpMoveTime)
            .SetDelay(JumpMoveDelay + JumpDelay)
            .OnComplete(_onMoveComplete);
        Invoke(nameof(OnStartAnimation), JumpDelay);
    }

    public void OnStartAnimation()
    {
        _animator.CrossFade("jump", 0.05f, 0f);
        Runtime.Audio.Play(Sound.Whoosh);
    }

    void OnMoveComplete()
    {
        _splineDx = Node.Position - PathPoint(0f);
        _moveTween = Runtime.Tweens.Float(_readPath, _writePath, PathProgressValue, PathProgressTime)
            .SetDelay(PathProgressDelay);
    }

    public float PathProgress
    {
        get => _pathProgress;
        set
        {
            _pathProgress = value;
            Node.Position = PathPoint(value) + _splineDx;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        base.OnTriggerEnter(other);
        var node = other.Node;
        if (AreaEnabled && _area == null && node.Tag == "Area" && node.GetComponent<GameAreaControl>() is { } area)
            GameWorld._instance?.ActivateArea(area);
        if (!_inWater && node.Tag == "Water")
        {
            _inWater = true;
            var splash = CResources.Instantiate("Fx/SplashBig", Node.Position, Quat.identity, null);
            splash?.LocalScale = new Vec3(SplashSize, SplashSize, SplashSize);
            Runtime.Shake.Shake(SplashShake, SplashShakeSeconds);
            GameWorld.LightImpact();
            GameWorld.RemoveGirl(this);
            _rigid.IsKinematic = false;
            _collider.Enabled = false;
        }
    }

    public void OnStartControl()
    {
        Runtime.Tweens.Float(_readWeight, _writeWeight, 1f, 0.6f);
        if (UnderControl || _area == null) return;
        Runtime.Tweens.MoveLocal(C0, _area.C0, 0.5f);
        Runtime.Tweens.MoveLocal(C1, _area.C1, 0.5f);
    }

    /// <summary>How far the handle's pose node is from the active area's target; the largest float for any other node.</summary>
    public float OnCheckControl(UIControl control)
    {
        // Without an area (a handle still held as the area ends) there is no target to be near.
        if (_area == null) return float.MaxValue;
        var node = control.Node;
        float r = node == C0 ? Vec3.Distance(_area.C0, node.LocalPosition) : float.MaxValue;
        return node == C1 ? Vec3.Distance(_area.C1, node.LocalPosition) : r;
    }

    public void OnFinishEditControl(UIControl control) { }

    public void OnGoodControl(UIControl control)
    {
        var world = GameWorld._instance;
        if (world == null) return;
        if (control.Node == C0) world._c0Good = true;
        if (control.Node == C1) world._c1Good = true;
    }

    public void OnStartFlip()
    {
        Runtime.Tweens.Float(_readWeight, _writeWeight, 0f, 0.2f);
        _animator.CrossFade("flip", 0.08f, 0f);
    }

    /// <summary>Replay: animator, rig and position from one value.</summary>
    public float TimeLine
    {
        set
        {
            if (value == _timeLine) return;
            _timeLine = value;
            if (value >= 1f) _animator.Play("jump", 1f);
            else if (value <= 0f)
            {
                _animator.Speed = 1f;
                _animator.Play("idle", Random.Range(0f, 0.8f));
            }
            else
            {
                _animator.Speed = 0f;
                _animator.Play("jump", value);
            }
            Rig.Weight = Mathx.Clamp01((value - 0.9f) * 10f);
            Node.Position = PathPoint(MathF.Max(0f, value - 0.75f)) + _splineDx;
        }
    }
}
