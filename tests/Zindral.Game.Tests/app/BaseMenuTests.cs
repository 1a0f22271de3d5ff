/*
 * Tests how menu panels fade, when they take touches and how the back key leaves them. Two signs
 * are followed: Alpha, which changes over a 0.2 second fade, and BlocksRaycasts, which turns on
 * only when a fade-in has ended and off as soon as a panel hides. Tests either tap through the
 * engine loop or call a panel directly, then advance with Step or Wait to a chosen point of the
 * fade.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Tests.App;

public class BaseMenuTests : MenuSceneFixture
{
    private CanvasGroup Settings => menu.SettingsMenu.menuCG!;
    private CanvasGroup Main => menu.MainMenu.menuCG!;

    [Fact]
    public void APanelTakesTouchesOnlyOnceItsFadeHasEndedAndStopsTheMomentItHides()
    {
        Tap(Find<Button>("SettingsButton"));
        Assert.False(Main.BlocksRaycasts); // the main menu let go at once
        Assert.True(Main.Alpha > 0f);      // though it is still fading out

        var back = Find<Button>("BackButton");
        // A frame is 0.02 s, so six of them reach 0.12 s and the two frames of the tap fall before
        // the end of the fade.
        host.Step(6);
        Tap(back); // pressed and released at 0.14 and 0.16 s of the 0.2 s fade: nothing happens
        Assert.True(menu.SettingsMenu.IsActive());
        Assert.False(Settings.BlocksRaycasts);

        // Brings the fade from 0.16 to 0.22 s, just past its end, so the same button now answers.
        Wait(0.06f);
        Assert.Equal(1f, Settings.Alpha);
        Assert.True(Settings.BlocksRaycasts);
        Tap(back);
        Assert.False(Settings.BlocksRaycasts);
        Assert.True(menu.SettingsMenu.IsActive()); // visible, fading, but deaf to touches
        Wait(0.2f);
        Assert.False(menu.SettingsMenu.IsActive());
        Assert.Equal((1f, true), (Main.Alpha, Main.BlocksRaycasts));
    }

    /// <summary>Esc, the gamepad's B or its Back leave the open panel as its back button would.</summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("B")]
    [InlineData("Back")]
    public void TheBackKeyLeavesTheOpenPanelAsItsBackButtonWould(string key)
    {
        // Escape goes through the keyboard and the other names are parsed as gamepad buttons, held
        // for one frame; two steps then let the menu react.
        void PressBack()
        {
            if (key == "Escape") host.PressKey(Key.Escape);
            else host.HoldButton(Enum.Parse<GamepadButton>(key), 1);
            host.Step(2);
        }
        PressBack(); // on the main menu: nothing to go back to
        Assert.True(Main.BlocksRaycasts);

        Tap(Find<Button>("SettingsButton"));
        Wait(0.25f);
        PressBack();
        Assert.False(Settings.BlocksRaycasts);
        Wait(0.25f);
        Assert.Equal((1f, true), (Main.Alpha, Main.BlocksRaycasts));
        Assert.False(menu.SettingsMenu.IsActive());
    }

    [Fact]
    public void TheBackKeyCancelsTheTopmostDialogOnlyAndAQuestionWithoutCancelWaitsForItsAnswer()
    {
        Tap(Find<Button>("SettingsButton"));
        Wait(0.25f);
        var confirmed = 0;
        menu.ConfirmMenu.Show("Sure?", () => confirmed++, hasCancelButton: true);
        // Opened after the dialog but not a thing to cancel: the key must pass it by and reach the
        // question.
        menu.Notification.ShowMessage("a passing message", NotificationMessage.MessageType.Neutral);
        Wait(0.25f);
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.False(menu.ConfirmMenu.menuCG!.BlocksRaycasts);
        Assert.True(Settings.BlocksRaycasts); // one press, one panel
        Assert.Equal(0, confirmed);

        // Lets the first dialog finish fading out before it is shown again.
        Wait(0.25f);
        menu.ConfirmMenu.Show("Go on?", () => confirmed++, hasCancelButton: false);
        Wait(0.25f);
        host.PressKey(Key.Escape);
        host.Step(2);
        // A question without a cancel button must neither close nor let the key through to the
        // settings panel behind it.
        Assert.True(menu.ConfirmMenu.menuCG!.BlocksRaycasts);
        Assert.True(Settings.BlocksRaycasts);
        Assert.Equal(0, confirmed);
    }

    [Fact]
    public void FadesRunOnRealTimeSoTheyCompleteWhilePaused()
    {
        host.TimeScale = 0f;
        // Called directly rather than tapped, so that only the fades themselves are tested with
        // game time stopped.
        menu.MainMenu.SettingButtonEvent();
        Wait(0.2f);
        Assert.Equal((1f, true), (Settings.Alpha, Settings.BlocksRaycasts));
        Assert.Equal((0f, false), (Main.Alpha, Main.BlocksRaycasts));
    }

    [Fact]
    public void TheLastOfTwoOverlappingFadesDecides()
    {
        // Hidden while still fading in: it must not end invisible but taking touches.
        menu.SettingsMenu.Show();
        // Three frames are 0.06 s, so the second call comes in the middle of the first fade. The
        // 0.3 s waits outlast both fades, so a leftover one would have had time to spoil the
        // result.
        host.Step(3);
        menu.SettingsMenu.Hide();
        Wait(0.3f);
        Assert.Equal((0f, false), (Settings.Alpha, Settings.BlocksRaycasts));

        // Shown again while fading out: it ends shown.
        menu.SettingsMenu.Show();
        Wait(0.3f);
        menu.SettingsMenu.Hide();
        host.Step(3);
        menu.SettingsMenu.Show();
        Wait(0.3f);
        Assert.Equal((1f, true), (Settings.Alpha, Settings.BlocksRaycasts));
    }

    [Fact]
    public void ImmediateShowAndHideAreDoneInTheSameFrameAndStopARunningFade()
    {
        menu.SettingsMenu.Show();
        host.Step(2);
        menu.SettingsMenu.HideImmediate();
        Assert.Equal((0f, false), (Settings.Alpha, Settings.BlocksRaycasts));
        // Outlasts the interrupted fade-in, which would otherwise have finished in this time and
        // left the panel showing.
        Wait(0.3f);
        Assert.False(menu.SettingsMenu.IsActive());

        // No frame is stepped before the check, so full alpha and touches must both be set within
        // the call.
        menu.SettingsMenu.ShowImmediate();
        Assert.Equal((1f, true), (Settings.Alpha, Settings.BlocksRaycasts));
    }
}
