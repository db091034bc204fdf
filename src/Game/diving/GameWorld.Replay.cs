using Plunge.Core;

namespace Plunge.Game;

public sealed partial class GameWorld
{
    public bool PlayMode = true;

    /// <summary>The video-tape effect; its presence marks the replay variant.</summary>
    public PostEffet? VHS;
    public Button Back = null!;
    public Button Play = null!;
    public Button Pause = null!;
    public Button Forward = null!;

    /// <summary>Units of <see cref="Progress"/> per second; seeking runs three times as fast.</summary>
    [Range(0, 100)]
    public float PlaySpeed = 10f;

    /// <summary>The replay position; clamped to 0 … 4 every frame while the tape effect is present.</summary>
    public float Progress;

    internal bool _playing;
    internal bool _fast;
    internal float _fastValue;
    internal float _fastT;
    float _timeLine;

    public void OnPlay()
    {
        _playing = true;
        _fast = false;
    }

    public void OnPause() => SeekTo(MathF.Ceiling(Progress));

    public void OnForward() => SeekTo(MathF.Ceiling(Progress + 1f));

    public void OnBack() => SeekTo(MathF.Floor(Progress - 1f));

    void SeekTo(float value)
    {
        _playing = false;
        _fast = true;
        _fastT = 0f;
        _fastValue = value;
    }

    /// <summary>Playing advances steadily; otherwise the position closes in on the seek's destination and lands on it.</summary>
    internal void UpdatePlayback(float dt)
    {
        if (_playing)
        {
            Progress += PlaySpeed * dt;
            return;
        }
        _fastT += dt * PlaySpeed * (_fast ? 3f : 1f);
        if (_fastT >= 1f) _fast = false;
        Progress += (_fastValue - Progress) * MathF.Min(1f, _fastT);
    }

    /// <summary>The tape look is on exactly while the tape moves; then the position is fanned out.</summary>
    void UpdateTape()
    {
        var vhs = VHS!;
        bool moving = _playing || _fast;
        vhs.Speed = _fast ? 3f : 1f;
        vhs.Pause = moving ? 0f : 1f;
        vhs.Enabled = moving;
        PostProcessing.Vignette = moving;
        Progress = Mathx.Clamp(Progress, 0f, 4f);
        TimeLine = Progress;
        Play.Node.SetActive(!PostProcessing.Vignette);
        Pause.Node.SetActive(PostProcessing.Vignette);
    }

    public float TimeLine
    {
        get => _timeLine;
        set
        {
            if (value == _timeLine) return;
            _timeLine = value;
            foreach (var girl in _girls)
            {
                girl.TimeLine = value;
                bool posed = girl.UnderControl && !_playing && value >= 1f;
                girl.C0.SetActive(posed);
                girl.C1.SetActive(posed);
            }
            _animation.ClipSpeed = 0f;
            _animation.ClipTime = value;
            _animation.Play();
        }
    }
}
