using System.Runtime.CompilerServices;
using Zindral.Engine;

namespace Zindral.Game.Tests.Gameplay.Scene;

/// <summary>Playing level after level: each load lets the previous game scene and its objects go.</summary>
public class LevelReloadTests : IDisposable
{
    private readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ReplayingALevelReleasesThePreviousGameScene()
    {
        var level = GameSceneRig.Floor(0, 30, (5, 1, "Coin"), (8, 1, "Skeleton"));
        rig.Play(level);
        var (scene, player) = WeakRefsToTheLoadedLevel();

        rig.Play(level);
        rig.Host.Step();
        for (var i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(scene.IsAlive, "the unloaded game scene is still reachable");
        Assert.False(player.IsAlive, "the unloaded level's player is still reachable");
    }

    // Not inlined, so that no strong reference to the first scene outlives this frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (WeakReference Scene, WeakReference Player) WeakRefsToTheLoadedLevel() =>
        (new WeakReference(rig.Host.Scene), new WeakReference(rig.Player.SceneObject));
}
