/*
 * Drops the player into a pit and checks what follows: the level is lost outright, or a continue
 * is offered that can run out, be declined, fail or be granted. PlayPit comes first, since it
 * stores the offer preference and then loads the level; RunIntoThePit runs right until the player
 * dies. Controller.rewardedOffer supplies the advertisement, so a test that replaces it does so
 * after PlayPit and before pressing the continue button.
 */
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;
using Zindral.Game.Tests.Gameplay.Scene;
using Zindral.Tools.Level.Samples;

namespace Zindral.Game.Tests.Gameplay.Mission;

/// <summary>A fall into a pit, the one continue of a play and the countdown that declines it.</summary>
public class ContinueTests : IDisposable
{
    private readonly GameSceneRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The gap covers columns 4 to 6, between the player's start and the D at column 12, so holding
    /// right leads into it.
    /// </summary>
    private static readonly string[] PitLevel =
    [
        "...............",
        ".P..........D..",
        "gggg...gggggggg",
    ];

    private void PlayPit(bool continueOffers)
    {
        Prefs.SetInt(PrefsKeys.RewardedAds, continueOffers ? 1 : 0);
        rig.Play(new SampleLevel("pit", 0, PitLevel));
    }

    private void RunIntoThePit()
    {
        rig.Host.HoldKey(Key.Right);
        // Six seconds are allowed for the run and the fall, well beyond the half second in which
        // the fall-out zone is still asleep.
        Assert.True(rig.Host.StepUntil(() => rig.Player.IsDead, 300), "the pit did not kill");
        rig.Host.ReleaseKey(Key.Right);
    }

    [Fact]
    public void TheFallOutZoneSpreadsUnderTheWholeLevelAndWakesHalfASecondIn()
    {
        PlayPit(continueOffers: false);
        var zone = rig.Controller.deathTrigger!;
        var bounds = rig.Loader.levelBounds;
        // The zone is the level's full width plus 50 units on either side, so a body that leaves
        // past an edge falls into it too.
        Assert.Equal(2f * bounds.extents.X + 100f, zone.Size.X, 3);
        Assert.Equal(new System.Numerics.Vector2(bounds.center.X, -2.5f), zone.Transform.Position);
        Assert.False(zone.Enabled);
        rig.Host.StepSeconds(0.45f);
        Assert.False(zone.Enabled);
        rig.Host.StepSeconds(0.1f);
        Assert.True(zone.Enabled);
    }

    [Fact]
    public void WithoutContinueOffersAPitLosesTheLevelAndTheBodyGoes()
    {
        PlayPit(continueOffers: false);
        // The reference is taken before the death, so that the body's destruction can still be
        // checked afterwards.
        var body = rig.Controller.player!;
        RunIntoThePit();
        Assert.Equal("lost", rig.Controller.StateName);
        Assert.False(rig.Controller.rewardedAdMenu!.IsActive());
        rig.Host.StepSeconds(1.5f);
        Assert.True(body.IsDestroyed);
        var panel = rig.Controller.gameOverMenu!;
        Assert.True(panel.IsActive());
        Assert.Equal("YOU_LOOSE", panel.endText!.Key);
        Assert.False(panel.resultText!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheOfferCountsDownFromNineOnRealTimeEvenWhilePausedAndThenLoses()
    {
        PlayPit(continueOffers: true);
        RunIntoThePit();
        Assert.Equal("continue", rig.Controller.StateName);
        Assert.Equal("9", rig.Controller.continueCounterText!.Text);
        rig.Host.StepSeconds(1.01f);
        Assert.Equal("8", rig.Controller.continueCounterText.Text);
        rig.Host.TimeScale = 0f; // game time stands still; the countdown does not
        // About 9.01 seconds have now passed, so the counter shows 0 while the offer still stands.
        // Zero lasts a full second as well, and the loss comes only after ten.
        rig.Host.StepSeconds(8f);
        Assert.Equal("0", rig.Controller.continueCounterText.Text);
        Assert.Equal("continue", rig.Controller.StateName);
        rig.Host.StepSeconds(1.05f);
        Assert.Equal("lost", rig.Controller.StateName);
        Assert.True(rig.Controller.player == null || rig.Controller.player.IsDestroyed);
        Assert.False(rig.Controller.rewardedAdMenu!.IsActive() && rig.Controller.IsContinueOffered);
        rig.Host.TimeScale = 1f;
        rig.Host.Step(20);
        Assert.True(rig.Controller.gameOverMenu!.IsActive());
    }

    [Fact]
    public void TheBackKeyDeclinesTheOfferOnceItIsShown()
    {
        PlayPit(continueOffers: true);
        RunIntoThePit();
        rig.Host.StepSeconds(0.3f); // the offer takes keys once it has faded in
        rig.Host.PressKey(Key.Escape);
        rig.Host.Step(2);
        Assert.Equal("lost", rig.Controller.StateName);
        // The same key press must not also open the pause menu.
        Assert.False(rig.Controller.IsPaused);
    }

    [Fact]
    public void WithNoAdvertisementToShowTakingTheOfferLosesAtOnce()
    {
        PlayPit(continueOffers: true);
        Assert.IsType<AdRewardedOffer>(rig.Controller.rewardedOffer); // the game scene asks its advertising controller
        // Replaced after the level has loaded, because the scene installs its own offer, as the
        // line above shows.
        rig.Controller.rewardedOffer = NoRewardedOffer.Instance;
        RunIntoThePit();
        rig.Controller.RewardContinueButtonEvent();
        Assert.Equal("lost", rig.Controller.StateName);
    }

    [Fact]
    public void AWatchedAdvertisementRevivesThePlayerAtTheStartOnceAndTheNextDeathLoses()
    {
        PlayPit(continueOffers: true);
        var offer = new ScriptedOffer();
        rig.Controller.rewardedOffer = offer;
        var start = rig.Controller.startPoint;
        RunIntoThePit();
        rig.Controller.RewardContinueButtonEvent();
        Assert.Equal("LOADING", rig.Controller.continueText!.Key);
        rig.Controller.RewardContinueButtonEvent(); // a second press while it loads is ignored
        Assert.Equal(1, offer.Requests);
        // The reward callback runs inside this call, so the revival can be checked without a step.
        offer.Reward();
        Assert.Equal("playing", rig.Controller.StateName);
        Assert.False(rig.Controller.canContinue);
        Assert.Equal(rig.Player.MaxHealth, rig.Player.CurrentHealth);
        Assert.Equal(start.X, rig.Player.Transform.Position.X, 1);
        rig.Host.Step(30);
        Assert.True(rig.Player.isGrounded);
        Assert.Equal(1f, rig.Controller.lifebar!.GetComponent<Lifebar>()!.FillAmount);

        RunIntoThePit();
        Assert.Equal("lost", rig.Controller.StateName);
        // The one continue is spent, so the second death loses without another request.
        Assert.Equal(1, offer.Requests);
    }

    /// <summary>An advertisement that is watched when the test says so.</summary>
    private sealed class ScriptedOffer : IRewardedOffer
    {
        private Action? rewarded;

        public int Requests { get; private set; }

        /// <summary>
        /// Only the success callback is kept, so this offer never reports a failure; it stays
        /// loading until Reward is called.
        /// </summary>
        public void ShowRewarded(Action onRewarded, Action onFailed)
        {
            Requests++;
            rewarded = onRewarded;
        }

        /// <summary>
        /// Dropping the callback makes a later Reward do nothing, as it does before the first
        /// request.
        /// </summary>
        public void Cancel() => rewarded = null;

        public void Reward() => rewarded?.Invoke();
    }
}
