/*
 * Checks the timing, icon and text of the menu's notification. A message fades and zooms in, stays
 * for two seconds of game time and then closes; a new one restarts that sequence from the
 * beginning. The tests step frames of 0.02 s and read the state at chosen moments in between.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using static Zindral.Game.App.NotificationMessage;

namespace Zindral.Game.Tests.App;

public class NotificationMessageTests : MenuSceneFixture
{
    private NotificationMessage Toast => menu.Notification;
    private string Text => Toast.notificationLabel!.Text;
    private CanvasGroup Group => Toast.menuCG!;

    [Fact]
    public void ASecondMessageReplacesTheFirstAtOnceAndStaysItsFullTwoSeconds()
    {
        Toast.ShowMessage("first", MessageType.Positive);
        Wait(1.5f);
        Assert.Equal(1f, Group.Alpha);

        Toast.ShowMessage("second", MessageType.Negative);
        Assert.Equal("SECOND", Text);
        Assert.Equal(0f, Group.Alpha); // the old one is gone in the same frame; the new one zooms in
        Assert.True(Toast.isVisible);

        Wait(1.9f); // 3.4 s after the first message: the first one's timer must not end the second
        Assert.True(Toast.isVisible);
        Assert.Equal(1f, Group.Alpha);

        // Brings the second message to 2.04 s, just past its time. It stops being visible and
        // blocking touches first; being inactive is checked only after 0.2 s more.
        Wait(0.14f);
        Assert.False(Toast.isVisible);
        Assert.False(Group.BlocksRaycasts);
        Wait(0.2f);
        Assert.False(Toast.IsActive());
    }

    [Theory]
    [InlineData(MessageType.Positive, true, UiSkinNames.IconPositive)]
    [InlineData(MessageType.Negative, true, UiSkinNames.IconNegative)]
    [InlineData(MessageType.Neutral, false, null)]
    public void TheIconTellsGoodFromBadNewsAndNeutralHasNone(MessageType type, bool icon, string? skin)
    {
        Toast.ShowMessage("Level saved", type);
        Assert.Equal(icon, Toast.notificationIcon!.SceneObject.ActiveSelf);
        if (icon) Assert.Equal(skin, Toast.notificationIcon.SkinName);
        Assert.Equal("LEVEL SAVED", Text);
    }

    [Fact]
    public void TextOfAnyScriptIsShownInUpperCase()
    {
        // The ß stays as it is because upper-casing works character by character and does not
        // expand it to "SS".
        Toast.ShowMessage("Уровень сохранён, ß", MessageType.Neutral);
        Assert.Equal("УРОВЕНЬ СОХРАНЁН, ß", Text);
    }

    [Fact]
    public void AMessageShownWhilePausedStaysUntilPlayResumes()
    {
        host.TimeScale = 0f;
        Toast.ShowMessage("paused", MessageType.Neutral);
        Wait(5f);
        Assert.True(Toast.isVisible);
        Assert.Equal(1f, Group.Alpha); // its fade ran on real time
        Assert.Equal(1f, Toast.RectTransform.Zoom.X);

        host.TimeScale = 1f;
        // The five paused seconds did not count, so the message needs its full two seconds after
        // play resumes.
        Wait(2.1f);
        Assert.False(Toast.isVisible);
    }
}
