/*
 * Drives the menu scene's confirm dialog through Show, button taps and direct Confirm calls, then
 * checks the action, the click sound and the closing. xUnit makes a new instance per test, so each
 * one gets its own scene from the base fixture and its counters start at zero. The 0.25 s waits
 * let the zoom finish before a test taps a button or reads the final state.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Tests.App;

public class ConfirmMenuTests : MenuSceneFixture
{
    private ConfirmMenu Dialog => menu.ConfirmMenu;
    private int Clicks => menu.Sounds.clickSound!.PlayCount;

    [Fact]
    public void ConfirmingRunsTheActionOnceAndThenNothing()
    {
        var runs = 0;
        Dialog.Show("Remove level?", () => runs++);
        Assert.Equal("Remove level?", Dialog.titleLabel!.Text);
        Wait(0.25f);
        Assert.Equal(1f, Dialog.scaleObject!.Zoom.X);

        Tap(Find<Button>("YesButton"));
        Assert.Equal(1, runs);
        Assert.Equal(1, Clicks);
        Assert.False(Dialog.menuCG!.BlocksRaycasts);

        // The dialog is still closing here, so this covers a repeated answer: runs stays 1 because
        // the tap already used up the action.
        Dialog.Confirm();
        Assert.Equal(1, runs);
        Wait(0.25f);
        Assert.False(Dialog.IsActive());
        Assert.Equal(0f, Dialog.scaleObject.Zoom.X);
    }

    [Fact]
    public void CancellingClosesWithoutRunningTheAction()
    {
        var runs = 0;
        Dialog.Show("Remove level?", () => runs++);
        Wait(0.25f);
        Tap(Find<Button>("NoButton"));
        Wait(0.25f);
        Assert.Equal(0, runs);
        Assert.Equal(1, Clicks);
        Assert.False(Dialog.IsActive());
    }

    [Fact]
    public void AQuestionWithoutCancelHidesTheButtonUntilItIsAnswered()
    {
        var cancel = Dialog.cancelButton!.SceneObject;
        Dialog.Show("Level too simple", null, hasCancelButton: false);
        Assert.False(cancel.ActiveSelf);
        Wait(0.25f);
        Tap(Find<Button>("YesButton")); // no action: it only closes
        // Checked before the wait, because the button returns with the answer and not when the
        // closing has ended.
        Assert.True(cancel.ActiveSelf);
        Wait(0.25f);
        Assert.False(Dialog.IsActive());
    }

    [Fact]
    public void AnActionThatAsksANewQuestionKeepsTheDialogOpen()
    {
        var second = 0;
        // The inner Show runs inside the first answer, so closing the first question must neither
        // hide the second nor drop its action.
        Dialog.Show("First?", () => Dialog.Show("Second?", () => second++));
        Wait(0.25f);
        Tap(Find<Button>("YesButton"));
        Wait(0.25f);
        Assert.Equal("Second?", Dialog.titleLabel!.Text);
        Assert.True(Dialog.menuCG!.BlocksRaycasts);
        Tap(Find<Button>("YesButton"));
        Assert.Equal(1, second);
    }

    [Fact]
    public void AFailingActionIsLoggedAndTheDialogStillCloses()
    {
        Dialog.Show("Boom?", () => throw new InvalidOperationException("boom"));
        Wait(0.25f);
        // Confirm has to catch the exception itself, or it would surface here and end the test
        // before the log is checked.
        Dialog.Confirm();
        Wait(0.25f);
        Assert.False(Dialog.IsActive());
        Assert.True(host.Logged(LogLevel.Error, "boom"));
    }
}
