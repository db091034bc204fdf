using System.Globalization;
using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// The title screen's behaviour: the stored level and coins on its buttons, the three levels, the settings
/// card (sound, volume, vibration, shadows, all stored at once) and the list of toolkit demos.
/// </summary>
public sealed class HomeMenu : Behaviour
{
    public const int VolumeStep = 10;

    public Label LevelLabel = null!;
    public Label CoinLabel = null!;
    public SceneNode SettingsPanel = null!;
    public SceneNode ToolkitPanel = null!;
    public Label SoundLabel = null!;
    public Label VolumeLabel = null!;
    public Label VibrationLabel = null!;
    public Label ShadowsLabel = null!;

    protected override void Awake()
    {
        base.Awake();
        GameSettings.Apply(Runtime);
        int level = GameOptions.Stored("Level") + 1;
        LevelLabel.Text = "Level " + level.ToString(CultureInfo.InvariantCulture);
        CoinLabel.Text = GameOptions.Stored("Coin").ToString(CultureInfo.InvariantCulture) + " coins";
        SettingsPanel.SetActive(false);
        ToolkitPanel.SetActive(false);
        ShowSettings();
    }

    public void Open(string scene) => Runtime.LoadScene(scene);

    public void OpenSettings() => SettingsPanel.SetActive(true);

    public void OpenToolkit() => ToolkitPanel.SetActive(true);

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
        GameSettings.Volume = GameSettings.Volume + by;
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

    void ShowSettings()
    {
        SoundLabel.Text = OnOff(GameSettings.Sound);
        VolumeLabel.Text = GameSettings.Volume.ToString(CultureInfo.InvariantCulture) + "%";
        VibrationLabel.Text = OnOff(GameSettings.Vibration);
        ShadowsLabel.Text = OnOff(GameSettings.Shadows);
    }

    static string OnOff(bool on) => on ? "ON" : "OFF";
}
