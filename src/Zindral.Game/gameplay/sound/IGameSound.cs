namespace Zindral.Game.Gameplay;

/// <summary>What plays the game's sound effects; gameplay code knows only this, the scene's sound controller implements it.</summary>
public interface IGameSound
{
    void Play(GameSound sound);
}
