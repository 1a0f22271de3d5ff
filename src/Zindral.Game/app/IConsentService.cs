namespace Zindral.Game.App;

/// <summary>
/// The privacy consent service the settings menu talks to. Answers arrive through the callbacks, on
/// the main thread: an error text, or null for success.
/// </summary>
public interface IConsentService
{
    /// <summary>Refreshes what consent is needed; <paramref name="tagForUnderAgeOfConsent"/> marks a child user.</summary>
    void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> onUpdated);

    /// <summary>True when a consent form can be loaded.</summary>
    bool IsConsentFormAvailable { get; }

    /// <summary>Loads the form: the form, or null and an error.</summary>
    void LoadConsentForm(Action<IConsentForm?, string?> onLoaded);
}
