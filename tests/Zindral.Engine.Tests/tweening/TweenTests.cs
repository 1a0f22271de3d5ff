/*
 * Checks tweens from creation to their end: timing, easing, delays, loops, killing, ownership by
 * objects and scenes, callbacks, and memory use. The tests start tweens, advance the host by a
 * counted number of frames, and compare the value reached. Step counts follow from the 0.02 s
 * frame, so 0.1 s is five steps. Tweens live in a shared static registry, which is why several
 * tests also check that its active count has dropped to zero.
 */
using System.Collections;
using System.Numerics;
using Zindral.Engine;
using Zindral.Engine.Testing;

namespace Zindral.Engine.Tests.Tweening;

public class TweenTests : HostedTest
{
    /// <summary>
    /// Gives each sprite a scene object of its own, so killing or destroying one leaves the tweens
    /// of another alone.
    /// </summary>
    private static SpriteRenderer NewSprite(float opacity = 0f)
    {
        var sprite = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        sprite.Opacity = opacity;
        return sprite;
    }

    [Fact]
    public void FadeMovesEachFrameAndEndsExactlyOnTimeWithOneCompletion()
    {
        var sprite = NewSprite();
        var completions = 0;
        var tween = sprite.FadeTo(1f, 0.2f).SetEase(Ease.Linear).OnComplete(() => completions++);

        host.Step(5);
        Assert.Equal(0.5f, sprite.Opacity, 3);
        Assert.True(tween.IsAlive);

        host.Step(5); // ten frames of 0.02 s add up a hair short of 0.2 and must still finish
        Assert.Equal(1f, sprite.Opacity);
        Assert.True(tween.IsCompleted);
        // Steps past the end to show that the completion callback does not fire again.
        host.Step(3);
        Assert.Equal(1, completions);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// Expected values at t = 0.25: InQuad is t² = 0.0625, OutQuad is 1 - 0.75² = 0.4375, and
    /// InOutQuad in its first half is 2t² = 0.125.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.InQuad, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.125f)]
    public void EasesShapeTheWayBetweenStartAndEnd(Ease ease, float expectedAtQuarter)
    {
        var sprite = NewSprite();
        sprite.FadeTo(1f, 0.4f).SetEase(ease);
        host.Step(5); // a quarter of the way in time
        Assert.Equal(expectedAtQuarter, sprite.Opacity, 4);
    }

    [Fact]
    public void GameTimeTweensWaitWhilePausedAndRealTimeTweensGoOn()
    {
        var game = NewSprite();
        var real = NewSprite();
        game.FadeTo(1f, 0.2f);
        real.FadeTo(1f, 0.2f).SetRealTime();
        host.TimeScale = 0f;

        host.Step(10);
        Assert.Equal(0f, game.Opacity);
        Assert.Equal(1f, real.Opacity);

        host.TimeScale = 1f;
        // The paused frames earned the game-time tween nothing, so it still needs its full ten
        // frames.
        host.Step(10);
        Assert.Equal(1f, game.Opacity);
    }

    [Fact]
    public void DelayedTweenTakesItsStartValueWhenItStarts()
    {
        // Blinking: fades chained by delays, each starting from where the previous one left off.
        var sprite = NewSprite(1f);
        var starts = new List<float>();
        // The six fades are created together while the opacity is 1. Had they taken their start
        // value here, the ones fading to 1 would have nothing to do.
        for (var k = 0; k < 6; k++)
            sprite.FadeTo(k % 2 == 0 ? 0f : 1f, 0.1f).SetDelay(k * 0.1f).OnStart(() => starts.Add(sprite.Opacity));

        host.Step(15); // 0.3 s: three fades done
        // Four starts for three finished fades: the fourth has a delay of 0.3 s and begins on this
        // very frame, from the 0 that the third one left.
        Assert.Equal([1f, 0f, 1f, 0f], starts);
        Assert.True(Tweens.IsTweening(sprite));
        host.Step(15);
        Assert.Equal(1f, sprite.Opacity);
        Assert.False(Tweens.IsTweening(sprite));
    }

    /// <summary>
    /// Each ping-pong cycle reverses direction, so an even number ends at the start value 0 and an
    /// odd number at the target 1. A restarting loop ends at the target.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 1f, 1)]
    [InlineData(LoopType.PingPong, 2, 0f, 1)]
    [InlineData(LoopType.PingPong, 3, 1f, 1)]
    [InlineData(LoopType.PingPong, -1, 0f, 0)] // endless: back at the start after two cycles, never complete
    public void LoopsPlayTheirCyclesAndEndWhereTheLastOneEnds(LoopType type, int loops, float endValue, int completions)
    {
        var sprite = NewSprite();
        var completed = 0;
        var cycles = 0;
        var tween = sprite.FadeTo(1f, 0.1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnComplete(() => completed++).OnLoop(() => cycles++);

        // A cycle of 0.1 s is five frames: 2 loops take 10 steps and 3 take 15, while -1 gives 5 +
        // 5 = 10, two cycles.
        host.Step(Math.Abs(loops) * 5 + (loops < 0 ? 5 : 0)); // the cycles, plus one more for the endless one
        Assert.Equal(endValue, sprite.Opacity, 4);
        Assert.Equal(completions, completed);
        Assert.Equal(loops < 0, tween.IsAlive);
        // The loop callback marks the passage from one cycle to the next. The last cycle of a
        // finite tween reports completion instead, hence loops - 1.
        Assert.Equal(loops < 0 ? 2 : loops - 1, cycles);
    }

    [Fact]
    public void PingPongHalfwayBackIsTheMirrorOfHalfwayThere()
    {
        var o = new SceneObject("pulse");
        o.Transform.ScaleTo(new Vector2(2f, 3f), 0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.PingPong);
        host.Step(5 + 2); // a full cycle out, then 0.04 of 0.1 back
        // Going back for 0.04 of 0.1 s undoes 40% of the way: X is 2 - 0.4 × 1 = 1.6 and Y is 3 -
        // 0.4 × 2 = 2.2.
        Assert.Equal(1.6f, o.Transform.LocalScale.X, 4);
        Assert.Equal(2.2f, o.Transform.LocalScale.Y, 4);
    }

    [Fact]
    public void KillingAnObjectStopsTheTweensOfItsTransformAndComponentsOnly()
    {
        var sprite = NewSprite();
        var other = NewSprite();
        var completed = false;
        sprite.FadeTo(1f, 1f).OnComplete(() => completed = true);
        sprite.Transform.MoveTo(new Vector2(5, 5), 1f);
        var otherTween = other.FadeTo(1f, 1f);
        host.Step(2);

        // Counts the fade on the component and the move on the transform, two different targets
        // that belong to one object.
        Assert.Equal(2, sprite.SceneObject.KillTweens());
        // 60 frames are 1.2 s, longer than the 1 s tweens, so a tween that survived the kill would
        // have finished by now.
        host.Step(60);
        Assert.False(completed);
        Assert.NotEqual(1f, sprite.Opacity);
        Assert.True(otherTween.IsCompleted);
    }

    [Fact]
    public void KillWithCompleteJumpsToTheEndAndReportsIt()
    {
        var o = new SceneObject("o");
        var done = 0;
        o.Transform.MoveLocalTo(new Vector2(4, 0), 1f).SetDelay(5f).OnComplete(() => done++);
        // No frame has run and the 5 s delay has not passed, so the end value and the callback
        // must come from the kill itself.
        Tweens.Kill(o.Transform, complete: true);
        Assert.Equal(new Vector2(4, 0), o.Transform.LocalPosition);
        Assert.Equal(1, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void TweensDieWithTheirObjectOrComponent()
    {
        var a = NewSprite();
        var b = NewSprite();
        var completed = 0;
        var ta = a.FadeTo(1f, 0.2f).OnComplete(() => completed++);
        var tb = b.FadeTo(1f, 0.2f).OnComplete(() => completed++);
        // A value tween has no object of its own to die with; the link ties its life to the
        // sprite's object.
        var linked = Tweens.Value(0f, 1f, 0.2f, _ => { }).SetLink(a.SceneObject).OnComplete(() => completed++);
        host.Step(2);
        host.TimeScale = 0f; // even while their clock stands still
        SceneObject.Destroy(a.SceneObject);
        SceneObject.Destroy(b); // the component alone; its object lives on
        host.Step(2);
        Assert.False(ta.IsAlive);
        Assert.False(tb.IsAlive);
        Assert.False(linked.IsAlive);
        host.TimeScale = 1f;
        // 20 frames are 0.4 s, more than the 0.16 s left to each tween, so a survivor would
        // complete and be counted.
        host.Step(20);
        Assert.Equal(0, completed);
        Assert.Equal(0, host.CountLogged(LogLevel.Error));
    }

    [Fact]
    public void TweensOfKeptObjectsSurviveASceneSwitchAndTheOthersEndWithTheirScene()
    {
        var kept = NewSprite();
        SceneManager.DontDestroyOnLoad(kept.SceneObject);
        var local = NewSprite();
        var keptTween = kept.FadeTo(1f, 1f).SetEase(Ease.Linear);
        var localTween = local.FadeTo(1f, 1f);
        host.RegisterScene("Next", _ => { });

        host.LoadScene("Next");
        Assert.True(keptTween.IsAlive);
        // The ended scene's tween is checked after one more frame, whereas the kept one must be
        // alive straight after the switch.
        host.Step(1);
        Assert.False(localTween.IsAlive);
        host.Step(60);
        Assert.Equal(1f, kept.Opacity);
    }

    [Fact]
    public void WorldMoveReachesTheWorldPointUnderAMovedParent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector2(10, 0);
        parent.Transform.LocalScale = new Vector2(2, 2);
        var child = new SceneObject("child", parent.Transform);
        // The target is in world space. Under a parent at (10, 0) with scale 2, the world point
        // (0, 4) is the local point (-5, 2).
        child.Transform.MoveTo(new Vector2(0, 4), 0.1f);
        var relative = new SceneObject("fireball");
        relative.Transform.LocalPosition = new Vector2(1, 1);
        // With SetRelative the vector is an offset: (1, 1) + (0, 3) = (1, 4).
        relative.Transform.MoveLocalTo(new Vector2(0, 3), 0.1f).SetRelative();

        host.Step(5);
        Assert.Equal(0f, child.Transform.Position.X, 4);
        Assert.Equal(4f, child.Transform.Position.Y, 4);
        Assert.Equal(new Vector2(1, 4), relative.Transform.LocalPosition);
    }

    [Fact]
    public void ValueTweensAndDelayedCallsRunTheirDelegates()
    {
        var seen = new List<float>();
        var field = 10f;
        Tweens.Value(0f, 1f, 0.04f, seen.Add).SetEase(Ease.Linear);
        Tweens.To(() => field, v => field = v, 20f, 0.04f);
        var called = false;
        // Runs on real time, so the five paused frames below, 0.1 s in total, are enough to
        // trigger it.
        Tweens.DelayedCall(0.1f, () => called = true).SetRealTime();
        host.TimeScale = 0f;
        host.Step(5);
        Assert.Empty(seen); // game time stands still
        Assert.True(called);

        host.TimeScale = 1f;
        host.Step(2);
        // 0.04 s is two frames, and the setter runs once in each; the start value 0 is not
        // reported.
        Assert.Equal([0.5f, 1f], seen);
        Assert.Equal(20f, field);
    }

    [Fact]
    public void ARoutineCanWaitForATween()
    {
        var sprite = NewSprite();
        var log = new List<string>();
        IEnumerator Show()
        {
            yield return sprite.FadeTo(1f, 0.1f);
            log.Add($"shown {sprite.Opacity}");
        }
        sprite.StartRoutine(Show());
        host.Step(4);
        Assert.Empty(log);
        // The fifth frame ends the tween, and the routine resumes within that same frame, already
        // seeing the final opacity.
        host.Step(1);
        Assert.Equal(["shown 1"], log);
    }

    [Fact]
    public void ATweenThatThrowsIsStoppedAndLoggedWhileTheOthersRun()
    {
        var sprite = NewSprite();
        // Throws from its setter as soon as it is updated. It must be dropped after that, or the
        // active count below would not reach zero.
        Tweens.Value(0f, 1f, 0.1f, _ => throw new InvalidOperationException("boom"));
        var chained = false;
        // Starts a new tween from inside a completion callback, so the registry grows while it is
        // being updated. The two fades take two frames each, within the six steps.
        sprite.FadeTo(1f, 0.04f).OnComplete(() => sprite.FadeTo(0f, 0.04f).OnComplete(() => chained = true));
        host.Step(6);
        Assert.True(chained);
        Assert.Equal(0f, sprite.Opacity);
        Assert.True(host.Logged(LogLevel.Error, "boom"));
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void RunningATousandTweensAllocatesNothingPerFrame()
    {
        // Room is reserved up front, because growing the storage later would itself allocate.
        Tweens.SetCapacity(1000);
        for (var i = 0; i < 1000; i++)
        {
            var o = new SceneObject("o" + i);
            // Endless loops keep the number of active tweens at 1000 during the measurement.
            o.Transform.MoveTo(new Vector2(i, 1), 10f).SetLoops(-1, LoopType.PingPong);
        }
        // One-time allocations of the first frames have to happen before the counter is read.
        host.Step(3); // warm up
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(20);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(1000, Tweens.ActiveCount);
        Assert.Equal(0, host.CountLogged(LogLevel.Warning));

        // Tween number 1001 goes past the reserved capacity and brings the warning that the first
        // 1000 did not.
        new SceneObject("one more").Transform.ScaleTo(2f, 1f);
        Assert.True(host.Logged(LogLevel.Warning, "more than 1000 tweens"));
    }
}
