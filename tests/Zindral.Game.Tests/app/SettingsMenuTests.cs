/*
 * Checks the settings panel's switches and sounds, and the consent form that opens from it or by
 * itself. Tests tap the real controls, then read the outcome from Prefs, the audio sources and
 * LocalConsentService. The classes differ in what the scene finds at its start: a player who has
 * seen the form, a first launch, or a consent service that has no form to offer.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.App;

public class SettingsMenuTests : MenuSceneFixture
{
    private SettingsMenu Settings => menu.SettingsMenu;
    private int Clicks => menu.Sounds.clickSound!.PlayCount;

    /// <summary>
    /// The wait lets the panel finish opening, so later taps land on controls at their final size
    /// and place.
    /// </summary>
    private void OpenSettings()
    {
        Tap(Find<Button>("SettingsButton"));
        Wait(0.25f);
    }

    [Fact]
    public void TogglesFollowThePreferencesAndWriteThem()
    {
        OpenSettings();
        // Counted after opening, so only the clicks of the three toggles enter the comparison.
        var clicksBefore = Clicks;
        Tap(Settings.musicGameToggle!);
        Tap(Settings.rewardedAdsToggle!);
        Tap(Settings.musicMenuToggle!);

        // Game music starts off and the other two start on, so one tap each gives 1, 0 and 0. The
        // default of -1 tells a key that was not written from a stored 0.
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.MusicGame, -1));
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.RewardedAds, -1));
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.MusicMenu, -1));
        Assert.Equal(0, host.CountLogged(LogLevel.Info)); // a switch is not news for the log
        Assert.Equal(clicksBefore + 3, Clicks);
    }

    [Fact]
    public void SoundOffSilencesClicksAtOnceAndGameSoundsFromTheNextScene()
    {
        var jumps = new List<AudioSource>();
        host.RegisterScene("SoundScene", _ =>
        {
            var sounds = new SceneObject("Sounds").AddComponent<SoundController>();
            sounds.jumpSound = new SceneObject("Jump").AddComponent<AudioSource>();
            sounds.jumpSound.Clip = "jump.wav";
            // The builder runs on each load and adds a new source, so jumps[0] belongs to the
            // first visit and jumps[1] to the second.
            jumps.Add(sounds.jumpSound);
        });
        Load("SoundScene");
        GameplayAudio.Of(host.Scene)?.Play(GameSound.Jump);
        Assert.Equal(1, jumps[0].PlayCount);

        Load(GameScenes.MenuScene);
        // The fixture's menu field still points at the scene built first, so the panel and the
        // click sound are looked up again in the new one.
        var menuNow = host.Scene.Find("SettingsMenu")!.GetComponent<SettingsMenu>()!;
        Tap(Find<Button>("SettingsButton"));
        Wait(0.25f);
        var click = MenuSoundController.Instance!.clickSound!;
        var clicks = click.PlayCount;
        Tap(menuNow.soundToggle!);
        Assert.False(menuNow.soundToggle!.IsOn);
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.Sound, 1));
        Assert.Equal(clicks, click.PlayCount); // not even the toggle's own click
        Tap(Find<Button>("BackButton"));
        Assert.Equal(clicks, click.PlayCount);

        // The switch reaches game sounds through the preference, so the scene is loaded again to
        // build a controller that finds it off.
        Load("SoundScene");
        GameplayAudio.Of(host.Scene)?.Play(GameSound.Jump);
        Assert.Equal(0, jumps[1].PlayCount);
    }

    [Fact]
    public void MenuMusicPausesAtOnceAndResumesFromWhereItPaused()
    {
        var music = menu.Sounds.music!;
        Assert.True(music.IsPlaying);
        OpenSettings();

        Tap(Settings.musicMenuToggle!);
        Assert.True(music.IsPaused);
        Assert.False(music.IsPlaying);

        Tap(Settings.musicMenuToggle!);
        Assert.True(music.IsPlaying);
        Assert.Equal(1, music.PlayCount); // resumed, not started over
    }

    [Fact]
    public void BackReturnsToTheMainMenu()
    {
        OpenSettings();
        Tap(Find<Button>("BackButton"));
        Wait(0.25f);
        Assert.False(Settings.IsActive());
        Assert.True(menu.MainMenu.menuCG!.BlocksRaycasts);
    }

    [Fact]
    public void ThePrivacyButtonShowsTheFormAgainAndTheAnswerIsKeptApartFromTheAdsPreference()
    {
        OpenSettings();
        Assert.True(Settings.privacyButton!.SceneObject.ActiveSelf);
        Assert.False(menu.ConsentMenu.IsActive()); // seen before: not shown by itself

        Tap(Settings.privacyButton);
        Wait(0.25f);
        Assert.True(menu.ConsentMenu.menuCG!.BlocksRaycasts);
        // Opening the form by hand leaves this at the 0 the fixture stored, so the form will not
        // show itself at the next start.
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.LoadConsent, -1));

        Tap(Find<Button>("DeclineButton"));
        Assert.Equal(false, LocalConsentService.StoredChoice);
        Assert.False(Prefs.HasKey(PrefsKeys.NonPersonalisedAds));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFormOpenedAgainMarksTheAnswerGivenAndTheBackKeyKeepsIt(bool personalised)
    {
        // Stored before the form opens, because the form marks its buttons from this value: 1
        // gives AcceptButton the primary look, 0 gives it to DeclineButton.
        Prefs.SetInt(LocalConsentService.ChoiceKey, personalised ? 1 : 0);
        OpenSettings();
        Tap(Settings.privacyButton!);
        Wait(0.25f);
        string Look(string button) => Find<Image>(button).SkinName!;
        Assert.Equal(personalised ? UiSkinNames.ButtonPrimary : UiSkinNames.Button, Look("AcceptButton"));
        Assert.Equal(personalised ? UiSkinNames.Button : UiSkinNames.ButtonPrimary, Look("DeclineButton"));

        // Escape may close the form here because an answer is already stored; on a first launch
        // the same key is ignored.
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.False(menu.ConsentMenu.menuCG!.BlocksRaycasts);
        Assert.Equal(personalised, LocalConsentService.StoredChoice);
        Wait(0.25f);
        Assert.True(Settings.menuCG!.BlocksRaycasts); // only the form closed
    }

    [Fact]
    public void ATapOnASwitchsCaptionFlipsTheSwitch()
    {
        OpenSettings();
        var before = Settings.musicGameToggle!.IsOn;
        // The label is searched for under its row, as the name "Label" alone does not say which
        // caption is meant. The tap hits the caption's centre, not the toggle.
        Tap(host.Scene.Find("MusicGameRow")!.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!);
        Assert.Equal(!before, Settings.musicGameToggle.IsOn);
        Assert.Equal(before ? 0 : 1, Prefs.GetInt(PrefsKeys.MusicGame, -1));
    }
}

public class SettingsFirstLaunchTests : MenuSceneFixture
{
    /// <summary>
    /// With firstLaunch the fixture does not store LoadConsent, which is what lets the form open by
    /// itself.
    /// </summary>
    public SettingsFirstLaunchTests() : base(firstLaunch: true) { }

    [Fact]
    public void OnFirstLaunchSoundMenuMusicAndRewardedAdsAreOnGameMusicOffAndTheConsentFormShowsItself()
    {
        var s = menu.SettingsMenu;
        // The order is sound, menu music, game music, rewarded ads; only game music starts off.
        Assert.Equal((true, true, false, true), (s.soundToggle!.IsOn, s.musicMenuToggle!.IsOn, s.musicGameToggle!.IsOn, s.rewardedAdsToggle!.IsOn));
        Assert.False(Prefs.HasKey(PrefsKeys.MusicGame)); // starting the menu writes no switch
        Assert.NotNull(s.consentForm);

        Wait(0.25f);
        Assert.True(menu.ConsentMenu.menuCG!.BlocksRaycasts);
        // Already 0 before any answer, so this key records that the form was shown, while
        // StoredChoice holds the answer.
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.LoadConsent, -1)); // once only
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.True(menu.ConsentMenu.menuCG!.BlocksRaycasts); // not answered yet: the key cannot skip it
        Tap(Find<Button>("AcceptButton"));
        Assert.Equal(true, LocalConsentService.StoredChoice);
        Wait(0.25f);
        Assert.False(menu.ConsentMenu.IsActive());
    }
}

public class SettingsWithoutConsentFormTests : MenuSceneFixture
{
    /// <summary>
    /// Both callbacks run inside the call, so the outcome is settled without waiting for further
    /// frames. A null updateError stands for a successful update, and loading hands over no form
    /// but an error text.
    /// </summary>
    private sealed class Service(string? updateError) : IConsentService
    {
        public bool IsConsentFormAvailable => false;
        public void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> onUpdated) => onUpdated(updateError);
        public void LoadConsentForm(Action<IConsentForm?, string?> onLoaded) => onLoaded(null, "none");
    }

    /// <summary>
    /// The service is set before the menu is built, so the settings panel finds it when it starts.
    /// The null error makes the update succeed, and the answer "no form" then counts.
    /// </summary>
    public SettingsWithoutConsentFormTests() : base(firstLaunch: true, beforeStart: static scene => SceneServices.Of(scene).Set<IConsentService>(new Service(null))) { }

    [Fact]
    public void WhenTheServiceHasNoFormThePrivacyButtonIsHidden()
    {
        Assert.False(menu.SettingsMenu.privacyButton!.SceneObject.ActiveSelf);
        Assert.Null(menu.SettingsMenu.consentForm);
        Assert.False(menu.ConsentMenu.IsActive());
    }

    [Fact]
    public void AFailedUpdateIsLoggedAndChangesNothing()
    {
        // The fixture's own menu has already started with the succeeding service, so the failing
        // one needs a scene of its own.
        host.RegisterScene("Again", scene =>
        {
            SceneServices.Of(scene).Set<IConsentService>(new Service("offline"));
            MenuScene.Build(scene);
        });
        Load("Again");
        Assert.True(host.Logged(LogLevel.Error, "offline"));
        // This service also reports no form, yet the button stays: after a failed update that
        // answer is not applied.
        Assert.True(host.Scene.Find("PrivacyButton")!.ActiveSelf);
    }
}
