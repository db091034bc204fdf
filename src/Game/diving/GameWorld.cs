using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// Runs the diving level: registries of divers, handles and dolphins, the arrow, the start and the result.
/// The replay timeline and the pose areas live in the other parts of this class.
/// </summary>
public sealed partial class GameWorld : Behaviour, IDigestState
{
    static readonly string[] Praises =
    {
        "Amazing!", "Beautiful!", "Wonderful!", "Gorgeous!", "Incredible!", "Sparkling!", "Unbelievable!",
        "Brilliant!", "Fabulous!", "Impressive!", "Magnificent!", "Fantastic!", "Stunning!",
    };

    sealed class Slot { public GameWorld? World; }

    /// <summary>The running game's controller created last; the level's other components reach it here.</summary>
    internal static GameWorld? _instance => Core.Runtime.Current?.Service<Slot>().World;

    public float JumpDelay;
    public PostProcessStack PostProcessing = null!;
    public FollowCamera Camera = null!;
    public TargetGroup TargetGroup = null!;
    public SceneNode Arrow = null!;
    public AlphaGroup ArrowCanvas = null!;
    public Label TextAmazing = null!;
    public AlphaGroup TextCanvas = null!;
    public ParticleEffect Confetti = null!;
    public Label Level = null!;
    public UIProgress UIProgress = null!;
    public SceneNode Water = null!;
    public SceneNode Target = null!;
    public SceneNode Dolphines = null!;
    public AlphaGroup Fail = null!;
    public AlphaGroup Finish = null!;

    ClipPlayer _animation = null!;
    readonly List<GameGirl> _girls = new();
    readonly List<UIControl> _controls = new();
    readonly List<GameDolphin> _dolphins = new();
    Tween _arrowTween;
    bool _started;
    int _score;
    float _cameraStartY;
    float _waterY;

    internal int Score => _score;
    internal bool Started => _started;
    internal IReadOnlyList<GameGirl> Girls => _girls;
    internal IReadOnlyList<UIControl> Controls => _controls;

    protected override void Awake()
    {
        base.Awake();
        Runtime.Service<Slot>().World = this;
        // Made now, not at the first splash: one splash a diver, one puff each of the four handles.
        CResources.Reserve("Fx/SplashBig", 2);
        CResources.Reserve("Fx/Poof2", 4);
        PrepareInvoke(nameof(ShowConfetti));
        _readFieldOfView = () => Camera.FieldOfView;
        _writeFieldOfView = v => Camera.FieldOfView = v;
        GameOptions.Init();
        GameEvents.Init();
        Time.TargetFrameRate = 60;
        _animation = Camera.Node.GetComponent<ClipPlayer>()!;
        _animation.PlayAutomatically = false;
        TextCanvas.Alpha = 0f;
        // Hidden before it wakes: prepared now so the result does not allocate it.
        Confetti.Prepare();
        Confetti.Node.SetActive(false);
        _playing = false;
        if (VHS != null)
        {
            VHS.Speed = 1f;
            Back.OnClick.AddListener(OnBack);
            Play.OnClick.AddListener(OnPlay);
            Pause.OnClick.AddListener(OnPause);
            Forward.OnClick.AddListener(OnForward);
        }
        int shown = GameOptions.Level + 1;
        Level.Text = "LEVEL " + shown;
        UIProgress.SetLevel(shown);
        Finish.Node.SetActive(false);
        Randomize();
        Runtime.Summary.Set("score", 0);
        if (VHS == null) Runtime.Summary.Set("result", "none"); // the replay has no result to wait for
    }

    protected override void Start()
    {
        base.Start();
        _arrowTween = Runtime.Tweens.Rotate(Arrow, new Vec3(0f, 0f, 100f), 0.4f).SetYoyo();
        ShowHideControls(false);
        Level.Node.SetActive(true);
        UIProgress.SetProgress(0f);
        UIProgress.Node.SetActive(false);
        GameEvents.TrackDesignEvent("game_start");
    }

    public void OnStart()
    {
        if (_started) return;
        _score = 0;
        _started = true;
        _cameraStartY = Camera.Node.Position.y;
        _waterY = Water.Position.y;
        Level.Node.SetActive(false);
        UIProgress.Node.SetActive(true);
        ShowAmazingText();
        _arrowTween.Kill();
        // Read back to a thousandth of a degree: an arrow standing at 45° reads 45, not 45.000004.
        var arrow = ArrowScore.Of(MathF.Round(Arrow.EulerAngles.z, 3));
        _score += arrow.Points;
        foreach (var girl in _girls) girl.JumpDelay = arrow.DelayFor(girl.UnderControl) + JumpDelay;
        foreach (var girl in _girls) girl.Jump();
        Runtime.Tweens.Fade(ArrowCanvas, 0f, 0.5f).SetDelay(1f);
        _animation.Play();
        LogScore();
        GameEvents.TrackStartGame();
        LightImpact();
    }

    public void OnNext()
    {
        GameOptions.Level++;
        Runtime.ReloadScene();
        LightImpact();
    }

    public void OnRetry()
    {
        Runtime.ReloadScene();
        LightImpact();
    }

    public void OnStartAnimation() => _animation.Play();

    public void ShowAmazingText()
    {
        TextAmazing.Text = Praises[Random.Range(0, Praises.Length)];
        Runtime.Audio.Play(Sound.Praise);
        Runtime.Tweens.Fade(TextCanvas, 1f, 0.8f);
        Runtime.Tweens.Fade(TextCanvas, 0f, 0.5f).SetDelay(1.5f);
    }

    public void ShowHideControls(bool show)
    {
        foreach (var control in _controls) control.ShowHide(show);
    }

    // ---- registries, reached through the static slot

    public static void AddGirl(GameGirl girl) => _instance?.RegisterGirl(girl);
    public static void RemoveGirl(GameGirl girl) => _instance?.UnregisterGirl(girl);
    public static void AddControl(UIControl control) => _instance?.RegisterControl(control);
    public static void AddDolphin(GameDolphin dolphin) => _instance?._dolphins.Add(dolphin);

    /// <summary>Entry points that take a water creature; the diving level has none.</summary>
    public static void AddFish(Behaviour gameFish) { }
    public static void RemoveFish(Behaviour gameFish) { }

    public static void LightImpact() => _instance?.Runtime.Haptics.LightImpact();

    void RegisterGirl(GameGirl girl)
    {
        _girls.Add(girl);
        TargetGroup.AddMember(girl.Node, 1f, 1f);
    }

    void UnregisterGirl(GameGirl girl)
    {
        // Found by reference: List.Remove would have the runtime make its comparer of divers at the first splash.
        for (int i = 0; i < _girls.Count; i++)
        {
            if (_girls[i] != girl) continue;
            _girls.RemoveAt(i);
            break;
        }
        TargetGroup.RemoveMember(girl.Node); // the group is worked out afresh whenever it is read
        if (_girls.Count == 0) Invoke(nameof(ShowConfetti), 1.5f);
    }

    void RegisterControl(UIControl control)
    {
        // Handles may register after the controller's first frame; they stay hidden until an area shows them.
        if (_area == null) control.ShowHide(false);
        // A diver the player does not control poses itself: its handles stay hidden.
        if (control.Girl is { UnderControl: false }) return;
        _controls.Add(control);
    }

    /// <summary>The result: dolphins and confetti on a win, and the panel.</summary>
    public void ShowConfetti()
    {
        var t = Target.Position;
        var spot = new Vec3(t.x, Water.Position.y, t.z);
        Dolphines.Position = spot;
        LogScore();
        bool win = _score > 4;
        if (win)
        {
            foreach (var dolphin in _dolphins) dolphin.Show();
            Confetti.Node.Position = spot;
            Confetti.Node.SetActive(true);
            Runtime.Audio.Play(Sound.Confetti);
        }
        Runtime.Audio.Play(win ? Sound.Win : Sound.Fail);
        Runtime.Audio.DuckMusic(Music.FanfareSeconds);
        var panel = win ? Finish : Fail;
        panel.Alpha = 0f;
        panel.Node.SetActive(true);
        Runtime.Tweens.Fade(panel, 1f, 0.8f);
        Runtime.Summary.Set("result", win ? "win" : "fail");
        GameEvents.TrackEndGame(win, _score);
    }

    void LogScore()
    {
        Log.Info("Score: " + _score);
        Runtime.Summary.Set("score", _score);
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        float dt = Time.DeltaTime;
        if (PlayMode) UpdatePlayback(dt);
        if (VHS != null) UpdateTape();
        if (_area != null) UpdateAreaTimer(dt);
        UpdateProgressBar();
    }

    void UpdateProgressBar()
    {
        // Before the start both heights are 0 and the bar is hidden; a camera starting at the water has no descent to show.
        float span = MathF.Abs(_cameraStartY - _waterY);
        if (!_started || span < 1e-6f) return;
        UIProgress.SetProgress(MathF.Abs(Camera.Node.Position.y - _cameraStartY) / span + 0.15f);
    }

    void IDigestState.AddTo(StateDigest digest)
    {
        digest.Add(_started);
        digest.Add(_score);
    }
}
