/*
 * Exercises AdController's choice between a main and an additional module, and the callbacks,
 * timing and closing of what it shows. AdScene supplies the headless engine, the view and bundled
 * modules whose feeds offer only the kinds a test names; CallbackCount records the answers. A
 * controller starts on the frame after it is created, so tests step the host once before asking it
 * for anything. Time moves only as the host is stepped, which lets a test stop just before or just
 * after an advertisement's length.
 */
using Zindral.Engine;
using Zindral.Game.Ads;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Ads;

public sealed class AdControllerTests : IDisposable
{
    private readonly AdScene ads = new();
    private readonly CallbackCount answers = new();

    public void Dispose() => ads.Dispose();

    /// <summary>
    /// Which of the two modules has a rewarded placement in its feed.
    /// </summary>
    public enum Offer { Both, AdditionalOnly, Neither }

    [Theory]
    [InlineData(Offer.Both, false, 1, 0)]            // the main module's advertisement, watched to the end
    [InlineData(Offer.AdditionalOnly, false, 1, 0)]  // the main module has none: the additional one's, and only onRewarded
    [InlineData(Offer.Neither, false, 0, 1)]
    [InlineData(Offer.Both, true, 0, 1)]             // the player skips it: refused once, no fallback
    public void ARewardedRequestEndsInExactlyOneCallback(Offer offer, bool skip, int rewarded, int failed)
    {
        // A module without a rewarded placement still gets a feed with another kind, so it is the
        // missing kind that makes it unable to serve, not an empty feed.
        var main = offer == Offer.Both ? ads.Bundled(2f, AdKind.Rewarded) : ads.Bundled(2f, AdKind.Interstitial);
        var additional = offer == Offer.Neither ? ads.Bundled(2f, AdKind.Banner) : ads.Bundled(2f, AdKind.Rewarded);
        var controller = ads.Controller(main, additional);
        ads.host.Step();

        controller.ShowRewardedAd(answers.OnRewarded, answers.OnFailed);
        if (skip)
        {
            // Ten frames are well inside the 2 second length, so the close counts as a skip.
            ads.host.Step(10);
            ads.view.CloseButtonEvent();
        }
        // Longer than the 2 second length, so a watched advertisement has ended by now; the second
        // wait gives a wrong extra callback time to arrive.
        ads.host.StepSeconds(3f);
        ads.view.CloseButtonEvent(); // a late press on a closed panel changes nothing
        ads.host.StepSeconds(3f);

        Assert.Equal((rewarded, failed), answers.Counts);
        Assert.False(ads.view.IsShowingFullScreen);
    }

    [Fact]
    public void TheRewardedPanelCountsItsLengthDownOnRealTimeAndGrantsTheRewardAtTheEnd()
    {
        var controller = ads.Controller(ads.Bundled(4f, AdKind.Rewarded), null);
        ads.host.Step();
        // Only game time stops. The countdown has to go on regardless: after 2 of 4 seconds about
        // 2 remain, and at 4.1 seconds the reward has been given.
        ads.host.TimeScale = 0f; // the game paused behind the continue offer
        controller.ShowRewardedAd(answers.OnRewarded, answers.OnFailed);
        ads.host.StepSeconds(2f);
        Assert.True(ads.view.IsShowingRewarded);
        Assert.InRange(ads.view.Remaining, 1.9f, 2.1f);
        Assert.Equal((0, 0), answers.Counts);
        ads.host.StepSeconds(2.1f);
        Assert.Equal((1, 0), answers.Counts);
        Assert.False(ads.view.IsShowingFullScreen);
    }

    [Fact]
    public void WithAdvertisingOffEveryRewardedRequestFailsAtOnceAndNothingShows()
    {
        var controller = ads.Controller(ads.Bundled(2f, AdKind.Rewarded, AdKind.Interstitial, AdKind.Banner), null);
        // Set before the first step, so the controller already starts with advertising off.
        controller.adsEnabled = false;
        ads.host.Step();

        controller.ShowRewardedAd(answers.OnRewarded, answers.OnFailed);
        Assert.Equal((0, 1), answers.Counts); // before any frame has passed
        // Loaded on the module directly, past the controller, so that the refusal below can't be
        // put down to having no interstitial ready.
        controller.mainAdsModule!.LoadInterstitialAd(null);
        // Adding 100 sets this callback apart from a reward: if the interstitial opened, the
        // counts would read (100, 1).
        controller.ShowInterstitialAd(() => answers.Rewarded += 100);
        ads.host.StepSeconds(3f);
        Assert.Equal((0, 1), answers.Counts);
        Assert.False(ads.view.IsShowingFullScreen);
    }

    [Fact]
    public void ASecondRequestWhileOneIsShowingIsRefusedAndTheFirstStillEndsOnce()
    {
        // Both modules can serve a reward, so the second request is refused because one is
        // showing, not for want of an advertisement.
        var controller = ads.Controller(ads.Bundled(1f, AdKind.Rewarded), ads.Bundled(1f, AdKind.Rewarded));
        ads.host.Step();
        var second = new CallbackCount();
        controller.ShowRewardedAd(answers.OnRewarded, answers.OnFailed);
        controller.ShowRewardedAd(second.OnRewarded, second.OnFailed);
        ads.host.StepSeconds(2f);
        Assert.Equal((1, 0), answers.Counts);
        Assert.Equal((0, 1), second.Counts);
    }

    [Fact]
    public void TheBackKeySkipsARewardedAdvertisementAndClosesAnInterstitialOnlyOnceItCanBeClosed()
    {
        var module = ads.Bundled(2f, AdKind.Rewarded, AdKind.Interstitial);
        var controller = ads.Controller(module, null);
        ads.host.Step();
        controller.ShowRewardedAd(answers.OnRewarded, answers.OnFailed);
        ads.host.Step(3);
        // Three frames into a 2 second advertisement, so the key acts as a skip and the request is
        // answered with a failure.
        ads.host.PressKey(Key.Escape);
        ads.host.Step(2);
        Assert.Equal((0, 1), answers.Counts);
        Assert.False(ads.view.IsShowingFullScreen);

        module.LoadInterstitialAd(null);
        controller.ShowInterstitialAd(null);
        ads.host.Step(3);
        // The same key at the same early moment leaves an interstitial open; it works only after
        // the 2 seconds waited below.
        ads.host.PressKey(Key.Escape);
        ads.host.Step(2);
        Assert.True(ads.view.IsShowingFullScreen);
        ads.host.StepSeconds(2f);
        ads.host.PressKey(Key.Escape);
        ads.host.Step(2);
        Assert.False(ads.view.IsShowingFullScreen);
    }

    [Fact]
    public void CancellingAShownRewardedAdvertisementClosesItAndCallsNeither()
    {
        var controller = ads.Controller(ads.Bundled(5f, AdKind.Rewarded), null);
        ads.host.Step();
        controller.ShowRewardedAd(answers.OnRewarded, answers.OnFailed);
        ads.host.Step(5);
        controller.CancelRewardedAd();
        // Runs past the 5 second length, so an advertisement that was only hidden, and still
        // counting, would have granted its reward by now.
        ads.host.StepSeconds(6f);
        Assert.False(ads.view.IsShowingFullScreen);
        Assert.Equal((0, 0), answers.Counts);

        // The next request is not touched by the old cancel.
        controller.ShowRewardedAd(answers.OnRewarded, answers.OnFailed);
        ads.host.StepSeconds(6f);
        Assert.Equal((1, 0), answers.Counts);
    }

    [Fact]
    public void WithNoInterstitialLoadedShowingOneShowsNothingAndCallsNothing()
    {
        // Both feeds offer an interstitial, but an offer is not enough: a module is ready only
        // after LoadInterstitialAd.
        var controller = ads.Controller(ads.Bundled(1f, AdKind.Interstitial), ads.Bundled(1f, AdKind.Interstitial));
        ads.host.Step();
        var opened = 0;
        controller.ShowInterstitialAd(() => opened++);
        Assert.False(ads.view.IsShowingFullScreen);
        Assert.Equal(0, opened);

        controller.additionalAdsModule!.LoadInterstitialAd(null);
        controller.ShowInterstitialAd(() => opened++);
        // No frame is stepped between the load and this check, so a bundled module has to load and
        // show within the calls. The callback runs on opening, not on closing.
        Assert.True(ads.view.IsShowingFullScreen); // the additional module's, as the main one had none
        Assert.Equal(1, opened);
        Assert.False(controller.additionalAdsModule.IsInterstitialAdReady()); // shown once
    }

    [Fact]
    public void AnInterstitialCanBeClosedOnlyOnceItsLengthHasPassed()
    {
        var module = ads.Bundled(2f, AdKind.Interstitial);
        var controller = ads.Controller(module, null);
        ads.host.Step();
        module.LoadInterstitialAd(null);
        controller.ShowInterstitialAd(null);
        ads.host.StepSeconds(1f);
        ads.view.CloseButtonEvent();
        Assert.True(ads.view.IsShowingFullScreen);
        // 1 + 1.1 = 2.1 seconds, just past the length of 2, so the same close call that was
        // ignored before now works.
        ads.host.StepSeconds(1.1f);
        ads.view.CloseButtonEvent();
        Assert.False(ads.view.IsShowingFullScreen);
    }

    [Fact]
    public void ALoadThatFailsInTheMainModuleFallsBackToTheAdditionalOneAndShowsWhenAsked()
    {
        // The main feed has only a banner, so its interstitial load fails and the additional
        // module has to take over.
        var controller = ads.Controller(ads.Bundled(1f, AdKind.Banner), ads.Bundled(1f, AdKind.Interstitial));
        controller.random = new FixedRolls(2); // above 0: the load goes ahead
        ads.host.Step();
        controller.LoadInterstitialAd(showAfterLoad: true);
        Assert.True(ads.view.IsShowingFullScreen);

        controller.random = new FixedRolls(0); // one roll in three: no load
        // The first interstitial must be past its 1 second and closed, or the last assertion would
        // see it still showing and not test the new roll.
        ads.host.StepSeconds(1.1f);
        ads.view.CloseButtonEvent();
        controller.LoadInterstitialAd(showAfterLoad: true);
        Assert.False(ads.view.IsShowingFullScreen);
    }

    /// <summary>
    /// Each row holds a rule's name, how many equally likely rolls it is given, and how many of
    /// those must win.
    /// </summary>
    public static TheoryData<string, int, int> Chances => new()
    {
        { nameof(AdChoice.ShowsBanner), AdChoice.BannerRolls, 1 },
        { nameof(AdChoice.LoadsInterstitial), AdChoice.InterstitialRolls, 2 },
        { nameof(AdChoice.ReloadsAfterInterstitial), AdChoice.ReloadRolls, 1 },
        { nameof(AdChoice.EditorPreloads), AdChoice.EditorRolls, 1 },
    };

    [Theory]
    [MemberData(nameof(Chances))]
    public void EachChanceHoldsOnItsShareOfTheRolls(string chance, int rolls, int winning)
    {
        // Turns the name back into its method. The default arm stands for EditorPreloads, so a new
        // row in Chances needs an arm of its own or it would silently test that rule instead.
        Func<int, bool> decides = chance switch
        {
            nameof(AdChoice.ShowsBanner) => AdChoice.ShowsBanner,
            nameof(AdChoice.LoadsInterstitial) => AdChoice.LoadsInterstitial,
            nameof(AdChoice.ReloadsAfterInterstitial) => AdChoice.ReloadsAfterInterstitial,
            _ => AdChoice.EditorPreloads,
        };
        // Tries each value from 0 to rolls - 1, the range that Random.Next(rolls) draws from, so
        // the share is counted exactly and not sampled.
        Assert.Equal(winning, Enumerable.Range(0, rolls).Count(decides));
    }

    /// <summary>
    /// Both modules offer a banner, and roll 1 is the one that shows it when the feed module is
    /// main (see FeedModuleTests), so it is the bundled main module that keeps the banner away, not
    /// the roll.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void WithTheBundledModuleMainTheBannerNeverShows(int roll)
    {
        var controller = ads.Controller(ads.Bundled(1f, AdKind.Banner), ads.Bundled(1f, AdKind.Banner));
        controller.random = new FixedRolls(roll);
        ads.host.Step();
        controller.ShowBanner();
        Assert.False(ads.view.IsShowingBanner);
    }

    [Fact]
    public void ASecondControllerRemovesItselfAndTheFirstSurvivesSceneChanges()
    {
        var first = ads.Controller(null, null);
        ads.host.Step();
        // An empty scene is enough: loading it ends the scene in which the first controller was
        // made.
        ads.host.RegisterScene("Next", static _ => { });
        ads.host.LoadScene("Next");
        ads.host.Step();
        Assert.False(first.IsDestroyed);
        Assert.Same(first, AdController.Instance);

        var second = ads.Controller(null, null);
        // The second controller gives way only once it starts, on this frame; Instance must still
        // point to the first.
        ads.host.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, AdController.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void InMultiplayerAShownInterstitialIsSometimesFollowedByAPreloadFiveSecondsLater()
    {
        var main = ads.Bundled(1f, AdKind.Interstitial);
        var controller = ads.Controller(main, null);
        // This roll has to pick the preload; with a losing one the module would still be empty at
        // the end.
        controller.random = new FixedRolls(1);
        ads.host.Step();
        GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);
        controller.ShowInterstitialAd(null); // none loaded: nothing shows, the preload is still planned
        // The two waits bracket the 5 second delay: not ready at 4.9, ready at 5.1.
        ads.host.StepSeconds(4.9f);
        Assert.False(main.IsInterstitialAdReady());
        ads.host.StepSeconds(0.2f);
        Assert.True(main.IsInterstitialAdReady());
    }
}
