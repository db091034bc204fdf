using Plunge.Core;

namespace Plunge.Game;

/// <summary>Drifts about its start along the diagonal; catches the first creature that touches it and pulls it up.</summary>
public sealed class GameHook : Behaviour
{
    const float LegSeconds = 3f;
    const float RiseHeight = 30f;

    Collider _collider = null!;
    // Made in Awake, once per instance: a method group passed on each leg would allocate a delegate each time.
    Action _moveToRandom = null!;
    Vec3 _startPosition;

    public bool Caught { get; private set; }

    protected override void Awake()
    {
        _collider = Node.GetComponent<Collider>()!;
        _collider.IsTrigger = true;
        _moveToRandom = MoveToRandom;
        _startPosition = Node.Position;
        Node.Tag = "Hook";
        // What it catches becomes its child: room for a few, so a catch allocates nothing.
        Node.ReserveChildren(4);
    }

    protected override void Start() => MoveToRandom();

    void MoveToRandom()
    {
        float r = Random.Range(-1f, 1f);
        Runtime.Tweens.Move(Node, _startPosition + new Vec3(r, r, r), LegSeconds)
            .SetTarget(Node)
            .OnComplete(_moveToRandom);
    }

    public void Hook(GameCreature fish)
    {
        Caught = true;
        _collider.Enabled = false;
        Runtime.Audio.Play(Sound.Hook);
        fish.Node.SetParent(Node, worldPositionStays: true);
        Runtime.Tweens.MoveLocal(fish.Node, Vec3.zero, 0.5f);
        Runtime.Tweens.KillAll(Node);
        Runtime.Tweens.MoveY(Node, RiseHeight, LegSeconds).SetTarget(Node);
    }
}
