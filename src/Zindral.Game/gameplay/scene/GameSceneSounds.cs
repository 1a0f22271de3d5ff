using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The game scene's music under the game-music switch (off until the player turns it on, as the
/// settings show it), the click of its buttons and the sound of a lost level.
/// </summary>
public static class GameSceneSounds
{
    public const string MusicClip = "music_game.wav";
    public const string LoseClip = "lose.wav";
    public const float MusicVolume = 0.5f;

    public static MenuSoundController Create(GameController controller)
    {
        var o = new SceneObject("GameMusic");
        var music = o.AddComponent<AudioSource>();
        music.Clip = MusicClip;
        music.Loop = true;
        music.Volume = MusicVolume;
        var click = new SceneObject("Click", o.Transform).AddComponent<AudioSource>();
        click.Clip = MenuScene.ClickClip;
        click.Volume = 0.6f;
        var lose = new SceneObject("Lose", o.Transform).AddComponent<AudioSource>();
        lose.Clip = LoseClip;
        lose.Volume = GameSceneAudio.EffectVolume;
        controller.loseSound = lose;
        var sounds = o.AddComponent<MenuSoundController>();
        sounds.music = music;
        sounds.clickSound = click;
        sounds.musicPrefKey = PrefsKeys.MusicGame;
        sounds.musicDefault = 0;
        return sounds;
    }
}
