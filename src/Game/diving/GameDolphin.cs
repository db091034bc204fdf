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
        _label.Text = _value.ToString();
        GameWorld.AddDolphin(this);
    }

    public void Show()
    {
        if (_showed) return;
        Runtime.Tweens.MoveLocal(Node, _endPosition, Time).SetDelay(Delay).OnComplete(_showLabel);
        Invoke(nameof(Surface), Delay);
        _showed = true;
    }

    /// <summary>Heard as the rise begins, after the dolphin's own delay.</summary>
    void Surface() => Runtime.Audio.Play(Sound.Dolphin);

    void ShowLabel() => Runtime.Tweens.Fade(_labelGroup, 1f, 0.5f);
}
