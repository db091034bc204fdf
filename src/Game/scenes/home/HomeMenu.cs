using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The title screen's behaviour: the stored level and coins on its buttons, the three levels, the settings
/// card (sound, volume, music, vibration, shadows, graphics, all stored at once) and the list of toolkit demos. A balance that
/// grew since the screen last showed it counts up.
/// </summary>
public sealed class HomeMenu : Behaviour
{
    public const int VolumeStep = 10;
    // The title floats up and down; a card pops open from a little smaller.
    const float Bob = 10f, BobSeconds = 1.4f;
    const float PopFrom = 0.85f, PopSeconds = 0.25f;

    public SceneNode Title = null!;

    public Label LevelLabel = null!;
    public Label CoinLabel = null!;
    public SceneNode SettingsPanel = null!;
    public SceneNode ToolkitPanel = null!;
    public Label SoundLabel = null!;
    public Label VolumeLabel = null!;
    public Label MusicLabel = null!;
    public Label VibrationLabel = null!;
    public Label ShadowsLabel = null!;
    public Label QualityLabel = null!;

    protected override void Awake()
    {
        base.Awake();
        GameSettings.Apply(Runtime);
        int level = GameOptions.Stored("Level") + 1;
        LevelLabel.Text = "Level " + level.ToString(CultureInfo.InvariantCulture);
        _coins = GameOptions.Stored("Coin");
        // The balance counts up from what this screen showed last ("CoinShown"); the first showing is the balance.
        var store = Runtime.Store;
        long shown = store.GetLong(ShownKey, _coins);
        _from = shown >= 0 && shown < _coins ? (int)shown : _coins;
        store.SetInt(ShownKey, _coins);
        _count = 0f;
        ShowCoins(_from);
        SettingsPanel.SetActive(false);
        ToolkitPanel.SetActive(false);
        ShowSettings();
    }

    protected override void Start()
    {
        base.Start();
        Runtime.Tweens.MoveLocal(Title, Title.LocalPosition + new Vec3(0f, Bob, 0f), BobSeconds).SetEase(Ease.InOutQuad).SetYoyo();
    }

    const float CountDelay = 0.4f, CountSeconds = 1.2f;
    const string ShownKey = "CoinShown";
    int _coins, _from, _shownCoins = -1;
    float _count;

    protected override void Update()
    {
        base.Update();
        if (_shownCoins == _coins) return;
        _count += Time.UnscaledDeltaTime;
        float k = Mathx.Clamp01((_count - CountDelay) / CountSeconds);
        ShowCoins(_from + (int)MathF.Floor((1f - (1f - k) * (1f - k)) * (_coins - _from) + 1e-4f));
    }

    void ShowCoins(int value)
    {
        if (value == _shownCoins) return;
        _shownCoins = value;
        CoinLabel.SetText("", value, " coins");
    }

    public void Open(string scene) => Runtime.LoadScene(scene);

    public void OpenSettings() => Pop(SettingsPanel);

    public void OpenToolkit() => Pop(ToolkitPanel);

    void Pop(SceneNode panel)
    {
        panel.SetActive(true);
        var card = panel.Find("Card")!;
        card.LocalScale = Vec3.one * PopFrom;
        Runtime.Tweens.Scale(card, Vec3.one, PopSeconds).SetEase(Ease.OutQuint);
    }

    public void CloseCards()
    {
        SettingsPanel.SetActive(false);
        ToolkitPanel.SetActive(false);
    }

    public void ToggleSound()
    {
        GameSettings.Sound = !GameSettings.Sound;
        ShowSettings();
    }

    public void ChangeVolume(int by)
    {
        GameSettings.Volume += by;
        ShowSettings();
    }

    public void ChangeMusicVolume(int by)
    {
        GameSettings.MusicVolume += by;
        ShowSettings();
    }

    public void ToggleVibration()
    {
        GameSettings.Vibration = !GameSettings.Vibration;
        ShowSettings();
    }

    public void ToggleShadows()
    {
        GameSettings.Shadows = !GameSettings.Shadows;
        ShowSettings();
    }

    /// <summary>The graphics row's button: Auto, Low, Medium, High and round to Auto again.</summary>
    public void CycleQuality()
    {
        GameSettings.Quality = GameSettings.Quality == QualityChoice.High ? QualityChoice.Auto : GameSettings.Quality + 1;
        ShowSettings();
    }

    void ShowSettings()
    {
        Show(SoundLabel, GameSettings.Sound);
        VolumeLabel.Text = GameSettings.Volume.ToString(CultureInfo.InvariantCulture) + "%";
        MusicLabel.Text = GameSettings.MusicVolume.ToString(CultureInfo.InvariantCulture) + "%";
        Show(VibrationLabel, GameSettings.Vibration);
        Show(ShadowsLabel, GameSettings.Shadows);
        QualityLabel.Text = GameSettings.Quality.ToString().ToUpperInvariant();
    }

    static readonly Color On = Color.FromHex("#1E88E5");
    static readonly Color Off = Color.FromHex("#90A4AE");

    /// <summary>A switch's caption says ON or OFF, and its face is blue or grey to match.</summary>
    static void Show(Label caption, bool on)
    {
        caption.Text = on ? "ON" : "OFF";
        if (caption.Node.Parent?.GetComponent<Button>()?.TargetGraphic is { } face) face.Color = on ? On : Off;
    }
}
