using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The dive's result panel: the moment the controller shows it (its node first comes alive, in the same frame
/// as the result), it takes the controller's score as the result.
/// </summary>
public sealed class DiveResult : Behaviour
{
    public ResultPanel Panel = null!;

    protected override void Awake()
    {
        base.Awake();
        int score = GameWorld._instance?.Score ?? 0;
        Panel.Show(score, score);
    }
}
