/*
 * Runs the player from its start to an exit door and follows the win through to the end panel. The
 * rig loads the drawn rows as a local level, and its host advances frames while Right is held.
 * Controller state is checked before the panel, because the win comes first and the panel only
 * after a delay.
 */
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Tests.Gameplay.Scene;
using Zindral.Tools.Level.Samples;

namespace Zindral.Game.Tests.Gameplay.Mission;

/// <summary>How a play ends: the door, a pit, the continue offer, and the panel that names the result.</summary>
public class EndOfGameTests : IDisposable
{
    private readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    private void Play(params string[] rows) => rig.Play(new SampleLevel("test level", 0, rows));

    [Fact]
    public void APlayerAFloorAndAnExitDoorIsWonByRunningRight()
    {
        Play(
            "..........",
            ".P......D.",
            "gggggggggg");
        Assert.Equal(GameController.GameMission.FindExit, rig.Controller.mission);
        Assert.Equal("playing", rig.Controller.StateName);
        rig.Host.HoldKey(Key.Right);
        Assert.True(rig.Host.StepUntil(() => rig.Controller.StateName == "won", 300));
        rig.Host.ReleaseKey(Key.Right);
        var panel = rig.Controller.gameOverMenu!;
        Assert.False(panel.IsActive()); // a second before the panel
        rig.Host.StepSeconds(1.3f);
        Assert.True(panel.IsActive());
        Assert.Equal("YOU_WIN", panel.endText!.Key);
        // The rig plays levels in local mode, so the panel offers the editor and hides sharing.
        Assert.True(panel.editorButtonEnd!.SceneObject.ActiveSelf);
        Assert.False(panel.shareButtonEnd!.SceneObject.ActiveSelf);
    }
}
