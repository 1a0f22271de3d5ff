/*
 * Covers pausing, restarting, the first-share notice and the way from a paused game into the
 * editor. All tests play one long flat level with a door near its right end, which leaves room to
 * run while pausing is tested. Input goes through the host, and Time.TimeScale together with the
 * controller's state tells whether the game runs. A restart or scene change replaces the
 * controller, so it is read again through the rig afterwards.
 */
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Tests.Gameplay.Scene;
using Zindral.Tools.Level.Samples;

namespace Zindral.Game.Tests.Gameplay.Mission;

/// <summary>Pausing stops the game's time, not the menus; restarting builds the level anew.</summary>
public class PauseTests : IDisposable
{
    private readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    private void Play() => rig.Play(new SampleLevel("pause", 0,
    [
        "..............................",
        ".P..........................D.",
        "gggggggggggggggggggggggggggggg",
    ]));

    public static TheoryData<string> PauseInputs => ["Escape", "Start"];

    [Theory]
    [MemberData(nameof(PauseInputs))]
    public void EscOrTheGamepadsStartButtonPausesAndResumes(string input)
    {
        Play();
        // One full press and release of the chosen input, then four frames for the state change to
        // take effect. Calling it twice pauses and then resumes.
        void Press()
        {
            if (input == "Escape") rig.Host.PressKey(Key.Escape);
            else rig.Host.HoldButton(GamepadButton.Start, 3);
            rig.Host.Step(4);
        }

        // Right stays down for the whole test, so the player's position alone shows whether the
        // game is running.
        rig.Host.HoldKey(Key.Right);
        rig.Host.Step(30);
        Press();
        Assert.Equal("paused", rig.Controller.StateName);
        Assert.Equal(0f, Time.TimeScale);
        var pause = rig.Controller.pauseMenu!;
        Assert.True(pause.IsActive());
        var x = rig.Player.Transform.Position.X;
        rig.Host.Step(50);
        Assert.Equal(x, rig.Player.Transform.Position.X); // the right key is still held: nothing moves

        Press();
        Assert.Equal("playing", rig.Controller.StateName);
        Assert.Equal(1f, Time.TimeScale);
        rig.Host.Step(20);
        // The same held key moves the player again, so resuming needs no new key press.
        Assert.True(rig.Player.Transform.Position.X > x + 0.5f);
        rig.Host.StepSeconds(0.3f);
        Assert.False(pause.IsActive()); // its fade ran on real time
    }

    [Fact]
    public void ThePauseMenuOffersTheEditorForALocalLevelAndRestartBuildsTheLevelAnew()
    {
        Play();
        rig.Host.PressKey(Key.Escape);
        rig.Host.Step(2);
        Assert.True(rig.Controller.restartButtonPause!.SceneObject.ActiveSelf);
        Assert.True(rig.Controller.editorButtonPause!.SceneObject.ActiveSelf);
        Assert.False(rig.Controller.shareButtonPause!.SceneObject.ActiveSelf);
        Assert.False(rig.Controller.changeLevelButtonPause!.SceneObject.ActiveSelf);

        // Keeps the old controller, because rig.Controller looks up the current instance on each
        // call and would otherwise be compared with itself.
        var before = rig.Controller;
        rig.Controller.RestartLevel();
        rig.Host.Step(2);
        Assert.NotSame(before, rig.Controller);
        // The restart is made while paused, so it also has to bring the time scale back from 0 to
        // 1.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("playing", rig.Controller.StateName);
        Assert.Equal(1f, rig.Player.Transform.Position.X, 1); // back at the start
    }

    [Fact]
    public void TheFirstEndOfGamePanelEverShowsTheShareNotificationAndLaterOnesDoNot()
    {
        Play();
        rig.Host.HoldKey(Key.Right);
        Assert.True(rig.Host.StepUntil(() => rig.Controller.gameOverMenu!.IsActive(), 400));
        // The fallback is 0, so a 1 here means that the preference was really written.
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.FirstShare, 0));
        Assert.True(rig.Controller.firstShareNotification!.isVisible);

        rig.Controller.RestartLevel();
        rig.Host.Step(2);
        // Right was never released, so after the restart the player runs to the door again without
        // further input. The stored preference now keeps the notification hidden.
        Assert.True(rig.Host.StepUntil(() => rig.Controller.gameOverMenu!.IsActive(), 400));
        Assert.False(rig.Controller.firstShareNotification!.isVisible);
    }

    [Fact]
    public void TheEditorButtonOpensTheEditorOnTheLevelBeingPlayed()
    {
        // The rig registers only the game scene, so the editor scene has to be registered before
        // the button can open it.
        Zindral.Game.Editor.EditorSceneBuilder.EnsureRegistered(new Zindral.Game.Editor.EditorSceneSettings(), GameSceneRig.Shipped);
        Play();
        rig.Host.PressKey(Key.Escape);
        rig.Host.Step(2);
        rig.Controller.ExitToLevelEditor();
        rig.Host.Step(2);
        var editor = Zindral.Game.Editor.LevelEditor.Instance!;
        Assert.NotNull(editor);
        // The name given to the sample level in Play, carried over into the editor.
        Assert.Equal("pause", editor.levelParameters.levelName);
        Assert.True(editor.levelData.Count > 30); // the floor, the player and the door
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(GameController.Instance);
    }
}
