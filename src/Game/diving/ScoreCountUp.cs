using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The win panel's score: from its first frame on screen it counts up from 0 to the level's score, easing
/// out, so the number lands as the panel settles. The text changes, and ticks, only when the number does.
/// </summary>
public sealed class ScoreCountUp : Behaviour
{
    const string Prefix = "SCORE ";
    const int Precomputed = 100;

    public Label Text = null!;
    public float Delay = 0.3f;
    public float Duration = 1f;

    // Made with the scene, so the frames the panel counts in allocate nothing.
    readonly string[] _texts = Texts();

    int _target;
    int _shown = -1;
    float _age;

    protected override void Start()
    {
        base.Start();
        _target = GameWorld._instance?.Score ?? 0;
        _age = 0f;
        Show(0);
    }

    protected override void Update()
    {
        base.Update();
        if (_shown == _target) return;
        _age += Time.DeltaTime;
        float k = Mathx.Clamp01((_age - Delay) / Duration);
        float eased = 1f - (1f - k) * (1f - k);
        Show((int)MathF.Floor(eased * _target + 1e-4f));
    }

    void Show(int value)
    {
        if (value == _shown) return;
        // Each step the number takes ticks; the 0 it starts from is silent.
        if (_shown >= 0) Runtime.Audio.Play(Sound.Tick);
        _shown = value;
        Text.Text = (uint)value < Precomputed ? _texts[value] : Prefix + value.ToString(CultureInfo.InvariantCulture);
    }

    static string[] Texts()
    {
        var texts = new string[Precomputed];
        for (int i = 0; i < texts.Length; i++) texts[i] = Prefix + i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }
}
