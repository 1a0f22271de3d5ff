using Zindral.Engine;

namespace Zindral.Game.App;

/// <summary>
/// Our own consent layer: a short form (<see cref="ConsentMenu"/>) in the menu scene that asks whether
/// advertisements may be personalised and keeps the answer under <see cref="ChoiceKey"/>. The
/// advertising preference "npa" is left as it is. A form is available while a consent panel exists.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    /// <summary>1: the user allowed personalised advertisements, 0: declined; absent: not asked yet.</summary>
    public const string ChoiceKey = "consent_personalised";

    public bool IsConsentFormAvailable => ConsentMenu.Instance != null;

    public void RequestConsentInfoUpdate(bool tagForUnderAgeOfConsent, Action<string?> onUpdated) => onUpdated(null);

    public void LoadConsentForm(Action<IConsentForm?, string?> onLoaded)
    {
        var menu = ConsentMenu.Instance;
        if (menu == null) onLoaded(null, "no consent form in this scene");
        else onLoaded(new Form(menu), null);
    }

    /// <summary>The stored answer: true, false, or null when the user has not answered.</summary>
    public static bool? StoredChoice => Prefs.HasKey(ChoiceKey) ? Prefs.GetInt(ChoiceKey, 0) == 1 : null;

    private sealed class Form(ConsentMenu menu) : IConsentForm
    {
        public void Show(Action<string?> onDismissed)
        {
            if (menu.IsDestroyed) onDismissed("the consent form is gone");
            else menu.Open(onDismissed);
        }
    }
}
