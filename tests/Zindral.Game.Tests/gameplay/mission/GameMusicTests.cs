using Zindral.Engine;
using Zindral.Game.Level;
using Zindral.Game.Tests.Gameplay.Scene;

namespace Zindral.Game.Tests.Gameplay.Mission;

/// <summary>The game scene's music follows the game-music switch, which starts off as the settings show it.</summary>
public class GameMusicTests : IDisposable
{
    private readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void TheMusicPlaysOnlyWhenTheSwitchIsOn(int? musicGame, int plays)
    {
        if (musicGame is { } on) Prefs.SetInt(PrefsKeys.MusicGame, on);
        rig.Play(GameSceneRig.Floor(0, 10));
        rig.Host.Step(2);
        var music = rig.Host.Scene.Find("GameMusic")!.GetComponent<AudioSource>()!;
        Assert.Equal(plays, music.PlayCount);
        Assert.True(music.Loop);
    }
}
