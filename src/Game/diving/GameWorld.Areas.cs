/*
 * Runs the pose areas of a dive, from choosing their targets to scoring them. Waking calls
 * Randomize, which gives the three areas their targets. A diver's trigger then calls ActivateArea,
 * which slows every registered diver and shows the handles. While an area is active, LateUpdate
 * counts it down through UpdateAreaTimer, which restores speed and adds the points.
 */
using Plunge.Core;

namespace Plunge.Game;

public sealed partial class GameWorld
{
    public SceneNode SwimmingPool = null!;
    public GameGirl Girl1 = null!;
    public GameGirl Girl2 = null!;
    public GameAreaControl Area0 = null!;
    public GameAreaControl Area1 = null!;
    public GameAreaControl Area2 = null!;

    GameAreaControl? _area;
    float _areaTime;
    /// <summary>
    /// Set by a diver's OnGoodControl and cleared only when an area activates, so each target earns
    /// at most one point per area.
    /// </summary>
    internal bool _c0Good;
    internal bool _c1Good;
    List<Vec3>? _c0Random;
    List<Vec3>? _c1Random;

    internal GameAreaControl? ActiveArea => _area;

    /// <summary>Seconds of game time the active area has left.</summary>
    internal float AreaTimeLeft => _areaTime;

    /// <summary>Chooses the level's variant (which diver, whether the pool shows) and gives each area its targets.</summary>
    public void Randomize()
    {
        int level = GameOptions.Level;
        if (level > 1)
        {
            // Draws 0 to 9: 5 and up keeps Girl1, 4 and below keeps Girl2, so the odds are even.
            int a = Random.Range(0, 10);
            Girl1.Node.SetActive(a > 4);
            Girl2.Node.SetActive(a < 5);
            // The one who dives alone is the player's, or the level could not be won.
            if (a > 4) Girl1.UnderControl = true;
            else Girl2.UnderControl = true;
        }
        // Only 8 and 9 pass, so the pool shows two times in ten.
        if (level > 2) SwimmingPool.SetActive(Random.Range(0, 10) > 7);
        _c0Random = new List<Vec3>
        {
            new(0f, 1.5f, -0.25f), new(0f, 2f, -1.25f), new(0f, 2.5f, 0f),
            new(0f, 1.3f, -1.25f), new(0f, 2.2f, -0.25f), new(0f, 1.4f, -0.17f),
        };
        _c1Random = new List<Vec3>
        {
            new(0f, 1f, -0.4f), new(0f, 1.5f, -1f), new(0f, 0f, -0.3f),
            new(0f, 1f, -1.1f), new(0f, 0.7f, 0.8f), new(0f, 0.4f, -0.8f),
        };
        GenerateRandomArea(Area0);
        GenerateRandomArea(Area1);
        GenerateRandomArea(Area2);
    }

    /// <summary>
    /// Removes what it draws, so no two areas share a target; each list must hold at least one
    /// entry per call.
    /// </summary>
    void GenerateRandomArea(GameAreaControl area)
    {
        int i0 = Random.Range(0, _c0Random!.Count);
        area.C0 = _c0Random[i0];
        int i1 = Random.Range(0, _c1Random!.Count);
        area.C1 = _c1Random[i1];
        _c0Random.RemoveAt(i0);
        _c1Random.RemoveAt(i1);
    }

    internal void ActivateArea(GameAreaControl area)
    {
        foreach (var girl in _girls)
        {
            if (girl._area == area) continue;
            // Must precede OnStartControl, which reads the targets from it.
            girl._area = area;
            // At this rate a four-second area advances the path by only 0.2 seconds.
            girl._moveTween.TimeScale = 0.05f;
            girl.OnStartControl();
        }
        ShowHideControls(true);
        Runtime.Audio.Play(Sound.Pose);
        _c0Good = false;
        _c1Good = false;
        TweenFieldOfView(37f);
        area.Disable();
        _area = area;
        _areaTime = area.Time;
    }

    void UpdateAreaTimer(float dt)
    {
        _areaTime -= dt;
        if (_areaTime > 0f) return;
        bool last = _area!.Last;
        foreach (var girl in _girls)
        {
            if (girl._area == null) continue;
            girl._moveTween.TimeScale = 1f;
            // Lets the diver's trigger accept the next area.
            girl._area = null;
            if (!last) girl.OnStartFlip();
        }
        ShowHideControls(false);
        ShowAmazingText();
        if (_c0Good) _score++;
        if (_c1Good) _score++;
        LogScore();
        TweenFieldOfView(40f);
        _area = null;
    }

    // Made on creation, so an area's zoom makes no delegates.
    Func<float> _readFieldOfView = null!;
    Action<float> _writeFieldOfView = null!;

    void TweenFieldOfView(float to) => Runtime.Tweens.Float(_readFieldOfView, _writeFieldOfView, to, 0.5f);
}
