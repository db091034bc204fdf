using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The shape level's game: a meter of the growth towards the full body and a star counter on screen; the
/// title leaves once the body is first grabbed, which starts the clock; the first time the body is full the
/// result panel shows the time taken (the best is the shortest) and the summary gains time= (game seconds).
/// </summary>
public sealed class ShapeProgress : Behaviour
{
    public DShapeIncrease Shape = null!;
    public Selectable Body = null!;
    public SceneNode Title = null!;
    public Image Meter = null!;
    public Label StarsLabel = null!;
    public int StarTotal;
    public ResultPanel Result = null!;

    string[] _starTexts = Array.Empty<string>();
    int _stars = -1;
    float _started = -1f;
    bool _done;

    public bool Done => _done;

    protected override void Awake()
    {
        base.Awake();
        _starTexts = new string[StarTotal + 1];
        for (int i = 0; i <= StarTotal; i++)
            _starTexts[i] = "STARS " + i.ToString(CultureInfo.InvariantCulture) + "/" + StarTotal.ToString(CultureInfo.InvariantCulture);
        Meter.FillAmount = 0f;
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (_started < 0f && Body.IsSelected)
        {
            _started = Time.TimeSinceStart;
            Title.SetActive(false);
        }
        Meter.FillAmount = Shape.Progress;
        if (Shape.Stars != _stars)
        {
            _stars = Shape.Stars;
            StarsLabel.Text = (uint)_stars < _starTexts.Length ? _starTexts[_stars] : "STARS " + _stars.ToString(CultureInfo.InvariantCulture);
        }
        if (_done || Shape.Progress < 1f) return;
        _done = true;
        float seconds = Time.TimeSinceStart - MathF.Max(0f, _started);
        int hundredths = Math.Max(1, (int)MathF.Round(seconds * 100f));
        string text = LevelRecord.FormatBest(hundredths, time: true);
        Runtime.Summary.Set("time", text);
        Result.Show(Shape.Stars, hundredths, "TIME " + text + " s");
        Runtime.Audio.Play(Sound.Win);
        Runtime.Audio.DuckMusic(Music.FanfareSeconds);
    }
}
