using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.Level;

namespace Zindral.Game.App;

/// <summary>
/// Switches sound effects, menu music, game music and the offer of rewarded advertisements, and
/// opens the privacy consent form. The form shows by itself once, the first time it can be loaded;
/// afterwards only through the privacy button.
/// </summary>
public sealed class SettingsMenu : BaseMenu
{
    public BaseMenu? mainMenu;
    public Toggle? soundToggle;
    public Toggle? musicMenuToggle;
    public Toggle? musicGameToggle;
    public Toggle? rewardedAdsToggle;
    public Button? privacyButton;
    /// <summary>The loaded consent form, kept for the life of the menu scene.</summary>
    public IConsentForm? consentForm;

    protected override void Start()
    {
        var consent = ConsentService.Of(this);
        consent.RequestConsentInfoUpdate(false, error =>
        {
            if (error != null)
            {
                Log.Error($"consent information update failed: {error}");
                return;
            }
            if (consent.IsConsentFormAvailable) LoadConsentForm();
            else privacyButton?.SceneObject.SetActive(false);
        });

        // Set quietly: starting the menu is not the player flipping switches.
        soundToggle?.SetIsOnWithoutNotify(Prefs.GetInt(PrefsKeys.Sound, 1) == 1);
        musicMenuToggle?.SetIsOnWithoutNotify(Prefs.GetInt(PrefsKeys.MusicMenu, 1) == 1);
        musicGameToggle?.SetIsOnWithoutNotify(Prefs.GetInt(PrefsKeys.MusicGame, 0) == 1);
        rewardedAdsToggle?.SetIsOnWithoutNotify(Prefs.GetInt(PrefsKeys.RewardedAds, 1) == 1);
    }

    public void SoundToggleEvent()
    {
        var on = soundToggle?.IsOn ?? true;
        if (MenuSoundController.Instance is { } sounds) sounds.SetSoundEnabled(on);
        else Prefs.SetInt(PrefsKeys.Sound, on ? 1 : 0);
        Click();
    }

    public void MusicMenuToggleEvent()
    {
        var on = musicMenuToggle?.IsOn ?? true;
        if (MenuSoundController.Instance is { } sounds) sounds.SetMusicEnabled(on);
        else Prefs.SetInt(PrefsKeys.MusicMenu, on ? 1 : 0);
        Click();
    }

    public void MusicGameToggleEvent()
    {
        Prefs.SetInt(PrefsKeys.MusicGame, musicGameToggle?.IsOn == true ? 1 : 0);
        Click();
    }

    public void RewardedAdsToggleEvent()
    {
        Prefs.SetInt(PrefsKeys.RewardedAds, rewardedAdsToggle?.IsOn == true ? 1 : 0);
        Click();
    }

    public void PrivacyButtonEvent()
    {
        Prefs.SetInt(PrefsKeys.LoadConsent, 1);
        if (ConsentService.Of(this).IsConsentFormAvailable) LoadConsentForm();
    }

    public void BackButtonEvent()
    {
        Hide();
        mainMenu?.Show();
    }

    private void LoadConsentForm() => ConsentService.Of(this).LoadConsentForm((form, error) =>
    {
        if (error != null || form == null)
        {
            Log.Error($"consent form failed to load: {error}");
            return;
        }
        consentForm = form;
        privacyButton?.SceneObject.SetActive(true);
        if (Prefs.GetInt(PrefsKeys.LoadConsent, 1) != 1) return;
        form.Show(showError =>
        {
            if (showError != null) Log.Error($"consent form failed to show: {showError}");
        });
        Prefs.SetInt(PrefsKeys.LoadConsent, 0);
    });

    private static void Click() => MenuSoundController.Instance?.PlayClickSound();
}
