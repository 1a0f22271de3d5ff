using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.App;

/// <summary>
/// Plays a scene's background music and the click of menu buttons, as the sound and music switches
/// of the preferences say. Each scene names the preference of its music (<see cref="musicPrefKey"/>).
/// </summary>
public sealed class MenuSoundController : Component
{
    public static MenuSoundController? Instance { get; private set; }

    public AudioSource? music;
    public AudioSource? clickSound;
    /// <summary>The preference that switches this scene's music ("music_menu" or "music_game").</summary>
    public string musicPrefKey = PrefsKeys.MusicMenu;
    /// <summary>What an absent music switch reads as: the settings toggle of the game music starts off, and so does the game's music.</summary>
    public int musicDefault = 1;
    public bool soundEnabled = true;
    public bool musicEnabled = true;

    // Reachable from the moment it exists, so a menu built beside it may call it before it starts.
    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Instance = this;
        soundEnabled = Prefs.GetInt(PrefsKeys.Sound, 1) == 1;
        musicEnabled = Prefs.GetInt(musicPrefKey, musicDefault) == 1;
        if (musicEnabled) music?.Play();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void PlayClickSound()
    {
        if (soundEnabled) clickSound?.Play();
    }

    public void SetSoundEnabled(bool isEnabled)
    {
        Prefs.SetInt(PrefsKeys.Sound, isEnabled ? 1 : 0);
        soundEnabled = isEnabled;
    }

    public void SetMusicEnabled(bool isEnabled)
    {
        Prefs.SetInt(musicPrefKey, isEnabled ? 1 : 0);
        if (music != null)
        {
            if (!isEnabled) music.Pause();
            else if (music.IsPaused) music.UnPause(); // on again: from where it paused
            else if (!music.IsPlaying) music.Play();
        }
        musicEnabled = isEnabled;
    }
}
