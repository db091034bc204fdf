using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>A dolphin that waits under the water and rises with a number when the dive is won.</summary>
public sealed class GameDolphin : Behaviour
{
    /// <summary>How far below its authored place the dolphin waits.</summary>
    public float Depth;

    /// <summary>Seconds the rise takes.</summary>
    public new float Time;

    /// <summary>Seconds before the rise; drawn on the first frame.</summary>
    public float Delay;

    Vec3 _endPosition;
    Label _label = null!;
    AlphaGroup _labelGroup = null!;
    int _value;
    bool _showed;
    // When the rise begins, heard then; NaN before the result and once heard. Kept here rather than a delayed call
    // by name, whose first call through reflection would allocate as the result shows.
    double _surfaceAt = double.NaN;
    // Made on waking: a method group passed at the result would allocate its delegate then.
    Action _showLabel = null!;

    internal int Value => _value;
    internal bool Showed => _showed;

    protected override void Awake()
    {
        base.Awake();
        _endPosition = Node.LocalPosition;
        _label = Node.GetComponentInChildren<Label>()!;
        _labelGroup = Node.GetComponentInChildren<AlphaGroup>()!;
        _labelGroup.Alpha = 0f;
        _showLabel = ShowLabel;
        Node.LocalPosition = _endPosition - new Vec3(0f, Depth, 0f);
    }

    protected override void Start()
    {
        base.Start();
        Delay = Random.Range(0f, 1f);
        _value = Random.Range(4, 10);
        _label.Text = _value.ToString(CultureInfo.InvariantCulture);
        GameWorld.AddDolphin(this);
    }

    public void Show()
    {
        if (_showed) return;
        Runtime.Tweens.MoveLocal(Node, _endPosition, Time).SetDelay(Delay).OnComplete(_showLabel);
        _surfaceAt = Runtime.Time.TimeSinceStart + Delay;
        _showed = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!(Runtime.Time.TimeSinceStart >= _surfaceAt - 1e-6)) return;
        _surfaceAt = double.NaN;
        Runtime.Audio.Play(Sound.Dolphin);
    }

    void ShowLabel() => Runtime.Tweens.Fade(_labelGroup, 1f, 0.5f);
}
