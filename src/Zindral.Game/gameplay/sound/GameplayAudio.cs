using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>Where gameplay asks for its sound effects: the <see cref="IGameSound"/> of the caller's own scene answers.</summary>
public static class GameplayAudio
{
    /// <summary>The scene's game sound (its sound controller, while it lives), or null.</summary>
    public static IGameSound? Of(Scene scene) => SceneServices.Of(scene).Find<IGameSound>();

    /// <summary>Plays <paramref name="sound"/> through the sound of the scene <paramref name="from"/> is in.</summary>
    public static void Play(Component from, GameSound sound) => SceneServices.Of(from)?.Find<IGameSound>()?.Play(sound);
}
