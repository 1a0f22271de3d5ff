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
        host.Step(6);
        Tap(back); // pressed and released at 0.14 and 0.16 s of the 0.2 s fade: nothing happens
        Assert.True(menu.SettingsMenu.IsActive());
        Assert.False(Settings.BlocksRaycasts);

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

    [Fact]
    public void FadesRunOnRealTimeSoTheyCompleteWhilePaused()
    {
        host.TimeScale = 0f;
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
        Wait(0.3f);
        Assert.False(menu.SettingsMenu.IsActive());

        menu.SettingsMenu.ShowImmediate();
        Assert.Equal((1f, true), (Settings.Alpha, Settings.BlocksRaycasts));
    }
}
