using Plunge.Core;

namespace Plunge.Game;

/// <summary>
/// A level's pause: the button in the top corner (or Esc, the phone's back button) stops game time and shows
/// the menu, whose Resume (Esc again) goes on where it stopped; Retry reloads the level, Home opens the title
/// screen, and the sound switch is the one the settings keep. Once the level shows its result there is no pause.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public const string HomeScene = "home";

    public SceneNode Button = null!;
    public SceneNode Menu = null!;
    public Label SoundLabel = null!;

    protected override void Awake()
    {
        base.Awake();
        Menu.SetActive(false);
        ShowSound();
    }

    public void Pause()
    {
        if (Runtime.Paused) return;
        Runtime.Paused = true;
        Menu.SetActive(true);
        Runtime.Ui.Modal = Menu;
        ShowSound();
    }

    public void Resume()
    {
        Runtime.Paused = false;
        Menu.SetActive(false);
        Runtime.Ui.Modal = null;
    }

    public void Retry() => Runtime.ReloadScene();

    public void Home() => Runtime.LoadScene(HomeScene);

    public void ToggleSound()
    {
        GameSettings.Sound = Runtime.Audio.Muted;
        ShowSound();
    }

    /// <summary>The level is decided: its result panel takes the corner's place.</summary>
    public void Hide() => Button.SetActive(false);

    // What plays now, which the settings put into the audio: reading the store on every pause would allocate.
    void ShowSound() => SoundLabel.Text = Runtime.Audio.Muted ? "Sound: OFF" : "Sound: ON";
}
