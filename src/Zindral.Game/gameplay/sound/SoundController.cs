/*
 * Turns a request for a GameSound into a call on the matching AudioSource: Play looks the source
 * up with Source and hands it to PlaySound, which checks the switch. The source fields are filled
 * from outside, by GameSceneAudio.Create, and a null one is skipped without error. Awake publishes
 * the static Instance, Start reads the switch and registers the controller with its scene's
 * services, and OnDestroy undoes both.
 */
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Plays the game's sound effects when the sound switch is on. The switch is read once when the
/// scene starts: a change in the settings takes effect from the next scene.
/// </summary>
public sealed class SoundController : Component, IGameSound
{
    /// <summary>
    /// Holds the controller that last ran Awake or Start, and null once that one is destroyed.
    /// </summary>
    public static SoundController? Instance { get; private set; }

    /// <summary>
    /// Start overwrites this from the preferences, so a value set earlier does not last. A missing
    /// preference counts as 1, which is on; a stored number other than 1 is off.
    /// </summary>
    public bool soundEnabled = true;

    public AudioSource? jumpSound;
    public AudioSource? doubleJumpSound;
    public AudioSource? longJumpSound;
    public AudioSource? attackSound;
    public AudioSource? quickAttackSound;
    public AudioSource? throwSound;
    public AudioSource? castSound;
    public AudioSource? bowCrackSound;
    public AudioSource? bowReleaseSound;
    public AudioSource? coinSound;
    public AudioSource? potionSound;
    public AudioSource? keySound;
    public AudioSource? winSound;
    public AudioSource? woodCrackSound;
    public AudioSource? glassCrackSound;
    public AudioSource? explosionSound;
    public AudioSource? metalSound;
    public AudioSource? laserLoopSound;
    public AudioSource? fireLoopSound;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        Instance = this;
        soundEnabled = Prefs.GetInt(PrefsKeys.Sound, 1) == 1;
        // Until this runs, GameplayAudio.Play cannot find this controller and its requests are
        // dropped without error.
        if (SceneObject.Scene is { } scene) SceneServices.Of(scene).Set<IGameSound>(this);
    }

    protected override void OnDestroy()
    {
        // Another controller may have taken Instance meanwhile; the check keeps this one from
        // clearing it.
        if (Instance == this) Instance = null;
        SceneServices.Of(this)?.Remove<IGameSound>(this);
    }

    /// <summary>
    /// A value outside the enum maps to a null source, so nothing plays.
    /// </summary>
    public void Play(GameSound sound) => PlaySound(Source(sound));

    public void PlaySound(AudioSource? sound)
    {
        if (soundEnabled) sound?.Play();
    }

    public void StopSound(AudioSource? sound)
    {
        if (soundEnabled) sound?.Stop();
    }

    /// <summary>The audio source of a game sound, in the order of <see cref="GameSound"/>.</summary>
    public AudioSource? Source(GameSound sound) => sound switch
    {
        GameSound.Jump => jumpSound,
        GameSound.DoubleJump => doubleJumpSound,
        GameSound.LongJump => longJumpSound,
        GameSound.Attack => attackSound,
        GameSound.QuickAttack => quickAttackSound,
        GameSound.Throw => throwSound,
        GameSound.Cast => castSound,
        GameSound.BowCrack => bowCrackSound,
        GameSound.BowRelease => bowReleaseSound,
        GameSound.Coin => coinSound,
        GameSound.Potion => potionSound,
        GameSound.Key => keySound,
        GameSound.Win => winSound,
        GameSound.WoodCrack => woodCrackSound,
        GameSound.GlassCrack => glassCrackSound,
        GameSound.Explosion => explosionSound,
        GameSound.Metal => metalSound,
        GameSound.LaserLoop => laserLoopSound,
        GameSound.FireLoop => fireLoopSound,
        _ => null,
    };
}
