using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The aquarium's goal: keep <see cref="Needed"/> fish safe from the shark, the hooks and the floor for
/// <see cref="Seconds"/> from the first tap. Won when the time is up with that many left: 10 points a fish
/// still safe. Lost as soon as fewer are left: a point a whole second survived. The counter shows the fish
/// safe beside the fish needed, the time left and the fish lost; the summary gains result= and score=.
/// </summary>
public sealed class AquariumGoal : Behaviour
{
    public const int Needed = 3;
    public const float Seconds = 30f;
    public const int PointsPerFish = 10;

    public Label SafeLabel = null!;
    public Label ClockLabel = null!;
    public Label LostLabel = null!;
    public ResultPanel Win = null!;
    public ResultPanel Fail = null!;

    static readonly Func<int, string> SafeText = i => $"SAFE {i} · NEED {Needed}", ClockText = i => $"{i} s", LostText = i => $"LOST {i}";
    static readonly string[] SafeTexts = Texts(8, SafeText);
    static readonly string[] ClockTexts = Texts((int)Seconds + 1, ClockText);
    static readonly string[] LostTexts = Texts(8, LostText);

    readonly List<GameFish> _fish = new();
    GameShark? _shark;
    float _left = Seconds;
    bool _started, _decided, _summarised;
    int _safe = -1, _lost = -1, _clock = -1;

    public float SecondsLeft => _left;
    public bool Decided => _decided;

    protected override void Start()
    {
        base.Start();
        var roots = Runtime.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(_fish);
            _shark ??= roots[i].GetComponentInChildren<GameShark>();
        }
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!_summarised)
        {
            // After the creatures' own fields of the first frame.
            _summarised = true;
            Runtime.Summary.Set("result", "none");
            Runtime.Summary.Set("score", 0);
        }
        if (_decided) return;
        int safe = 0, lost = 0;
        bool swimming = _shark is { IsSwimming: true };
        foreach (var f in _fish)
        {
            // Eaten, hooked or fallen: each ends a fish.
            if (f.IsDead) lost++;
            else safe++;
            swimming |= f.IsSwimming;
        }
        // The clock starts with the first tap, when the creatures first swim.
        _started |= swimming;
        if (_started) _left = MathF.Max(0f, _left - Time.DeltaTime);
        Show(safe, lost);
        if (safe < Needed) Decide(Fail, "fail", (int)MathF.Floor(Seconds - _left));
        else if (_left <= 0f) Decide(Win, "win", safe * PointsPerFish);
    }

    void Decide(ResultPanel panel, string result, int score)
    {
        _decided = true;
        Runtime.Summary.Set("result", result);
        Runtime.Summary.Set("score", score);
        panel.Show(score, score, "SCORE " + score.ToString(CultureInfo.InvariantCulture));
        Runtime.Audio.Play(result == "win" ? Sound.Win : Sound.Fail);
        Runtime.Audio.DuckMusic(Music.FanfareSeconds);
    }

    void Show(int safe, int lost)
    {
        int clock = (int)MathF.Ceiling(_left);
        if (safe != _safe) SafeLabel.Text = Text(SafeTexts, _safe = safe, SafeText);
        if (lost != _lost) LostLabel.Text = Text(LostTexts, _lost = lost, LostText);
        if (clock != _clock) ClockLabel.Text = Text(ClockTexts, _clock = clock, ClockText);
    }

    // Counts past the kept texts are made as they come.
    static string Text(string[] texts, int i, Func<int, string> text) => (uint)i < texts.Length ? texts[i] : text(i);

    static string[] Texts(int count, Func<int, string> text)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = text(i);
        return texts;
    }
}
