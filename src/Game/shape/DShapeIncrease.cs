using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Grows the body while its part is dragged: every <see cref="Distance"/> pixels of finger travel the spherify
/// deformers rise a step with a bounce and a puff; stars picked up after the tenth grow it too.
/// </summary>
public sealed class DShapeIncrease : Behaviour, IDigestState
{
    const float StepSize = 0.2f;
    const int ConfettiStep = 6;
    const int FreeStars = 10;
    static readonly Vec3 PuffOffset = new(0f, 0.5f, -2f);

    public SpherifyDeformer[] Deformers = Array.Empty<SpherifyDeformer>();
    public SceneNode Booty = null!;
    public ParticleEffect Confetti = null!;
    public float Distance = 1000f;
    public FingerFilter Use = new();

    Selectable _selectable = null!;
    bool _selected;
    float _progress;
    int _steps;
    float _distance;
    int _stars;
    Action<Finger>? _onSelect;
    Action? _onDeselect;
    // Made once, so a growth step's tween makes no delegates.
    Func<float> _readProgress = null!;
    Action<float> _writeProgress = null!;

    /// <summary>Growth 0..1; assigning clamps and sets every deformer's factor.</summary>
    public float Progress
    {
        get => _progress;
        set
        {
            _progress = Mathx.Clamp01(value);
            foreach (var d in Deformers) d.Factor = _progress;
        }
    }

    public int Steps => _steps;
    public int Stars => _stars;

    // Growth steps come a second or more apart and a puff lasts under one: two cover any overlap.
    protected override void Awake()
    {
        base.Awake();
        CResources.Reserve("Fx/Poof", 2);
        Booty.ReserveChildren(Booty.ChildCount + 2);
    }

    protected override void Start()
    {
        _selectable = Node.GetComponent<Selectable>()!;
        _selectable.DeselectOnUp = true;
        _onSelect = OnSelect;
        _onDeselect = OnDeselect;
        _readProgress = ReadProgress;
        _writeProgress = WriteProgress;
        _selectable.Selected += _onSelect;
        _selectable.Deselected += _onDeselect;
        _progress = 0f;
        _steps = 0;
        Confetti.Node.SetActive(false);
    }

    void OnSelect(Finger finger) => _selected = true;

    void OnDeselect() => _selected = false;

    protected override void Update()
    {
        if (!_selected) return;
        Vec2 delta = Runtime.Input.GetScreenDelta(Use);
        // A zero or negative Distance turns growth by dragging off; growth by stars still works.
        if (Distance <= 0f) return;
        _distance += delta.Length;
        if (_distance <= Distance) return;
        // Travel beyond the limit is dropped, not carried over: with a limit of 1000, reaching
        // 1030 starts the next step from 0.
        _distance = 0f;
        GrowStep();
        _steps++;
        // Active only while the count is exactly 6; the seventh step hides it again. Growth from
        // stars doesn't raise this count.
        Confetti.Node.SetActive(_steps == ConfettiStep);
        if (_steps == ConfettiStep) Runtime.Audio.Play(Sound.Confetti);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Node.Tag != "Star") return;
        other.Node.Destroy();
        _stars++;
        Runtime.Audio.Play(Sound.Star(_stars));
        if (_stars > FreeStars) GrowStep();
    }

    void GrowStep()
    {
        Runtime.Tweens.Float(_readProgress, _writeProgress, _progress + StepSize, 1f).SetEase(Ease.OutBounce);
        var poof = CResources.Instantiate("Fx/Poof", Vec3.zero, Quat.identity, Booty);
        // On the body's near side, where the camera sees it, not inside the opaque body.
        poof?.LocalPosition = PuffOffset;
    }

    float ReadProgress() => _progress;

    void WriteProgress(float value) => Progress = value;

    protected override void OnDestroy()
    {
        // Null means Start never ran, so _selectable is unset as well and there is nothing to
        // unhook.
        if (_onSelect == null) return;
        _selectable.Selected -= _onSelect;
        _selectable.Deselected -= _onDeselect;
    }

    void IDigestState.AddTo(StateDigest digest)
    {
        digest.Add(_steps);
        digest.Add(_stars);
        digest.Add(_progress);
        digest.Add(_distance);
    }
}
