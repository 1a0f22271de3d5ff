/*
 * Builds the scene object that holds the game's sounds: a root with a SoundController and one
 * child AudioSource for each game sound. Create adds the controller, then calls the private Source
 * helper for each sound and stores the result in the matching controller field; the helper takes
 * the clip name from ClipOf. Nothing is played here. The returned controller registers itself as
 * IGameSound in its own Start, so GameplayAudio.Play cannot reach it before that.
 */
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The game scene's sound effects: the sound controller with a source for every game sound
/// (clips under the assets' sounds directory). Once it starts it is the scene's <see cref="IGameSound"/> (see <see cref="GameplayAudio"/>).
/// </summary>
public static class GameSceneAudio
{
    /// <summary>
    /// One level for effects and loops alike, copied to each source when it is created.
    /// </summary>
    public const float EffectVolume = 0.8f;

    /// <summary>The clip of each game sound, in the order of <see cref="GameSound"/>.</summary>
    public static string ClipOf(GameSound sound) => sound switch
    {
        GameSound.Jump => "jump.wav",
        GameSound.DoubleJump => "double_jump.wav",
        GameSound.LongJump => "long_jump.wav",
        GameSound.Attack => "attack.wav",
        GameSound.QuickAttack => "quick_attack.wav",
        GameSound.Throw => "throw.wav",
        GameSound.Cast => "cast.wav",
        GameSound.BowCrack => "bow_crack.wav",
        GameSound.BowRelease => "bow_release.wav",
        GameSound.Coin => "coin.wav",
        GameSound.Potion => "potion.wav",
        GameSound.Key => "key.wav",
        GameSound.Win => "win.wav",
        GameSound.WoodCrack => "wood_crack.wav",
        GameSound.GlassCrack => "glass_crack.wav",
        GameSound.Explosion => "explosion.wav",
        GameSound.Metal => "metal.wav",
        GameSound.LaserLoop => "laser_loop.wav",
        GameSound.FireLoop => "fire_loop.wav",
        _ => "",
    };

    /// <summary>
    /// A new sound needs a GameSound value, a clip in ClipOf, a field on the controller, an
    /// assignment here and a case in SoundController.Source. If the assignment is left out, the
    /// field stays null and playing that sound silently does nothing.
    /// </summary>
    public static SoundController Create()
    {
        var root = new SceneObject("SoundController");
        var c = root.AddComponent<SoundController>();
        c.jumpSound = Source(root, GameSound.Jump);
        c.doubleJumpSound = Source(root, GameSound.DoubleJump);
        c.longJumpSound = Source(root, GameSound.LongJump);
        c.attackSound = Source(root, GameSound.Attack);
        c.quickAttackSound = Source(root, GameSound.QuickAttack);
        c.throwSound = Source(root, GameSound.Throw);
        c.castSound = Source(root, GameSound.Cast);
        c.bowCrackSound = Source(root, GameSound.BowCrack);
        c.bowReleaseSound = Source(root, GameSound.BowRelease);
        c.coinSound = Source(root, GameSound.Coin);
        c.potionSound = Source(root, GameSound.Potion);
        c.keySound = Source(root, GameSound.Key);
        c.winSound = Source(root, GameSound.Win);
        c.woodCrackSound = Source(root, GameSound.WoodCrack);
        c.glassCrackSound = Source(root, GameSound.GlassCrack);
        c.explosionSound = Source(root, GameSound.Explosion);
        c.metalSound = Source(root, GameSound.Metal);
        // The laser and fire sounds repeat once started, until something such as
        // SoundController.StopSound ends them.
        c.laserLoopSound = Source(root, GameSound.LaserLoop, loop: true);
        c.fireLoopSound = Source(root, GameSound.FireLoop, loop: true);
        return c;
    }

    /// <summary>
    /// Each source gets its own child named after the enum value: Jump gives a child "Jump" with
    /// clip "jump.wav", volume 0.8 and no loop.
    /// </summary>
    private static AudioSource Source(SceneObject root, GameSound sound, bool loop = false)
    {
        var source = new SceneObject(sound.ToString(), root.Transform).AddComponent<AudioSource>();
        source.Clip = ClipOf(sound);
        source.Volume = EffectVolume;
        source.Loop = loop;
        return source;
    }
}
