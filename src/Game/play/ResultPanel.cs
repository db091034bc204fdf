using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A level's result: it takes the result once through the level's record (best kept, coins paid), then pops
/// its card in with a small overshoot, says the best ("BEST 8" or "NEW BEST!") and counts the coins earned up.
/// </summary>
public sealed class ResultPanel : Behaviour
{
    const string CoinPrefix = "COINS +";
    const float PopFrom = 0.6f, PopSeconds = 0.45f;

    public LevelRecord Record = null!;
    public PauseMenu? Pause;
    public SceneNode Card = null!;
    /// <summary>The score's line; a level whose card counts its score itself leaves it unset.</summary>
    public Label? ScoreLabel;
    public Label BestLabel = null!;
    public Label CoinLabel = null!;
    public float CountDelay = 0.5f;
    public float CountSeconds = 1f;

    int _coins;
    int _shownCoins = -1;
    float _age;
    bool _counting;

    public bool Shown => _counting && Node.ActiveInHierarchy;

    /// <summary>Shows the result: <paramref name="score"/> pays, <paramref name="best"/> is what the record keeps.</summary>
    public LevelRecord.Outcome Show(int score, int best, string? scoreText = null)
    {
        var outcome = Record.Finish(score, best);
        Node.SetActive(true);
        Pause?.Hide();
        if (ScoreLabel != null && scoreText != null) ScoreLabel.Text = scoreText;
        string unit = Record.BestIsTime ? " s" : "";
        BestLabel.Text = outcome.NewBest ? "NEW BEST!" : "BEST " + LevelRecord.FormatBest(outcome.Best, Record.BestIsTime) + unit;
        BestLabel.Color = outcome.NewBest ? Color.FromHex("#FF6D00") : Color.FromHex("#546E7A");
        _coins = outcome.Coins;
        _age = 0f;
        _counting = true;
        ShowCoins(0);
        Card.LocalScale = Vec3.one * PopFrom;
        Runtime.Tweens.Scale(Card, Vec3.one, PopSeconds).SetEase(Ease.OutBack);
        return outcome;
    }

    protected override void Update()
    {
        base.Update();
        if (!_counting || _shownCoins == _coins) return;
        _age += Time.UnscaledDeltaTime;
        float k = Mathx.Clamp01((_age - CountDelay) / CountSeconds);
        ShowCoins((int)MathF.Floor((1f - (1f - k) * (1f - k)) * _coins + 1e-4f));
    }

    void ShowCoins(int value)
    {
        if (value == _shownCoins) return;
        _shownCoins = value;
        CoinLabel.SetText(CoinPrefix, value);
    }
}
