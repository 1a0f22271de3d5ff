/*
 * Models a menu panel and a toast message on top of tweens and routines, and checks how their two
 * clocks interact. Fades run on real time and so continue in a paused game, while the toast's
 * waiting time runs on game time and stands still. A frame lasts 0.02 s, which makes a 0.2 s fade
 * ten steps long.
 */
using System.Collections;
using Zindral.Engine;
using Zindral.Engine.Testing;

namespace Zindral.Engine.Tests.Tweening;

/// <summary>The panel pattern the menus build on: fades over real time, input only once fully shown.</summary>
public class PanelFadeTests : HostedTest
{
    private sealed class Panel : Component, IHasOpacity
    {
        public const float FadeSeconds = 0.2f;
        public float Opacity { get; set; }
        public bool TakesInput;
        public bool Visible;
        private Routine? display;

        /// <summary>
        /// Input is switched on by the completion callback, so a fade that is killed on the way
        /// leaves it off.
        /// </summary>
        public void Show() => this.FadeTo(1f, FadeSeconds).SetRealTime().OnComplete(() => TakesInput = true);

        public void Hide()
        {
            TakesInput = false;
            this.FadeTo(0f, FadeSeconds).SetRealTime();
        }

        public void HideImmediate()
        {
            TakesInput = false;
            Opacity = 0f;
        }

        /// <summary>A toast: a new message replaces the one on screen at once.</summary>
        public void ShowMessage(float seconds)
        {
            if (Visible)
            {
                // The order matters: the old routine would otherwise hide the new message when its
                // own wait ended, and a fade still running would overwrite the opacity that
                // HideImmediate resets.
                StopRoutine(display);
                SceneObject.KillTweens();
                HideImmediate();
            }
            display = StartRoutine(Display(seconds));
        }

        private IEnumerator Display(float seconds)
        {
            Visible = true;
            Show();
            yield return new WaitForSeconds(seconds);
            Hide();
            // Turns false as the fade-out begins, so the panel can still be partly opaque for ten
            // more frames.
            Visible = false;
        }
    }

    [Fact]
    public void PausedGameStillFadesPanelsAndInputWaitsForTheFullShow()
    {
        var panel = new SceneObject("panel").AddComponent<Panel>();
        host.TimeScale = 0f;
        panel.Show();
        // Nine frames are 0.18 s of 0.2 s: nearly opaque, but not complete, so input is still off.
        host.Step(9);
        Assert.False(panel.TakesInput);
        Assert.InRange(panel.Opacity, 0.9f, 0.9999f);
        host.Step();
        Assert.True(panel.TakesInput);
        Assert.Equal(1f, panel.Opacity);

        panel.Hide();
        Assert.False(panel.TakesInput); // at once, before the fade
        host.Step(10);
        Assert.Equal(0f, panel.Opacity);
    }

    [Fact]
    public void ASecondMessageReplacesTheFirstAndGetsItsFullTime()
    {
        var panel = new SceneObject("toast").AddComponent<Panel>();
        panel.ShowMessage(2f);
        host.Step(50); // a second in
        panel.ShowMessage(2f);
        Assert.Equal(0f, panel.Opacity);
        host.Step(99); // just short of two seconds of the second message
        Assert.True(panel.Visible);
        Assert.Equal(1f, panel.Opacity);
        host.Step(1);
        Assert.False(panel.Visible);
        host.Step(10);
        Assert.Equal(0f, panel.Opacity);
    }

    [Fact]
    public void AMessageShownWhilePausedStaysUntilPlayResumes()
    {
        var panel = new SceneObject("toast").AddComponent<Panel>();
        host.TimeScale = 0f;
        panel.ShowMessage(2f);
        // 300 frames are 6 s of real time, three times the message's length, yet none of it counts
        // towards the wait.
        host.Step(300);
        Assert.True(panel.Visible);
        Assert.True(panel.TakesInput); // the fade itself ran on real time
        host.TimeScale = 1f;
        // 100 frames of 0.02 s are the full 2 s, so the wait starts counting when play resumes.
        host.Step(100);
        Assert.False(panel.Visible);
    }
}
