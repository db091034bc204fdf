using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A level's hint for a new player: shown the first time its node comes on screen, remembered in the store
/// ("Hint." and the level's name), then never again. It stays a few seconds and fades. Whether it was seen is
/// read as the level loads (<see cref="HideIfSeen"/>), so a hint that comes on screen late reads nothing then.
/// </summary>
public sealed class FirstTimeHint : Behaviour
{
    const float FadeSeconds = 0.5f;

    public string Level = "";
    public float Seconds = 4f;
    public AlphaGroup Group = null!;

    float _left;

    public string Key => "Hint." + Level;

    /// <summary>Hides the hint for good when the store says it was shown in an earlier run.</summary>
    public void HideIfSeen()
    {
        if (GameOptions.GetBool(Key)) Node.SetActive(false);
    }

    protected override void Awake()
    {
        base.Awake();
        GameOptions.SetBool(Key, true);
        _left = Seconds;
        Group.Alpha = 1f;
    }

    protected override void Update()
    {
        base.Update();
        _left -= Time.UnscaledDeltaTime;
        Group.Alpha = Mathx.Clamp01(_left / FadeSeconds);
        if (_left <= 0f) Node.SetActive(false);
    }
}
