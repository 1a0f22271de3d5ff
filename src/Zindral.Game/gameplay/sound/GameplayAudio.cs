namespace Zindral.Game.Gameplay;

/// <summary>Where gameplay asks for its sound effects; the scene's sound controller answers.</summary>
public static class GameplayAudio
{
    /// <summary>Set by the scene's sound controller when it starts; cleared with its scene.</summary>
    public static IGameSound? Player { get; set; }

    public static void Play(GameSound sound) => Player?.Play(sound);
}
