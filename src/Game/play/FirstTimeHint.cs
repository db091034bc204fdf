using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A level's hint for a new player: shown the first time its node comes on screen, remembered in the store
/// ("Hint." and the level's name), then never again. It stays a few seconds and fades.
/// </summary>
public sealed class FirstTimeHint : Behaviour
{
    const float FadeSeconds = 0.5f;

    public string Level = "";
    public float Seconds = 4f;
    public AlphaGroup Group = null!;

    float _left;

    public string Key => "Hint." + Level;

    protected override void Awake()
    {
        base.Awake();
        if (GameOptions.GetBool(Key))
        {
            Node.SetActive(false);
            return;
        }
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
