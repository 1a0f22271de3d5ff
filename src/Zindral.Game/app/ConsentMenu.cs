using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>
/// The consent form's panel: a short explanation and two answers, stored by <see cref="LocalConsentService"/>.
/// Opened again, it marks the answer already given; the back key then keeps that answer.
/// </summary>
public sealed class ConsentMenu : BaseMenu
{
    public static ConsentMenu? Instance { get; private set; }

    public Button? acceptButton;
    public Button? declineButton;

    private Action<string?>? onDismissed;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        // A form left open with its scene counts as dismissed.
        Dismiss();
    }

    /// <summary>Shows the form; <paramref name="dismissed"/> runs once the user answered.</summary>
    public void Open(Action<string?> dismissed)
    {
        onDismissed = dismissed;
        MarkAnswer(LocalConsentService.StoredChoice ?? true);
        Show();
    }

    /// <summary>Once answered, the back key closes the form and keeps the answer; before that it must be answered.</summary>
    public override bool GoBack()
    {
        if (LocalConsentService.StoredChoice == null) return false;
        Hide();
        Dismiss();
        return true;
    }

    /// <summary>The given answer (or the suggested one) wears the primary look.</summary>
    private void MarkAnswer(bool personalised)
    {
        SetLook(acceptButton, personalised);
        SetLook(declineButton, !personalised);
    }

    private static void SetLook(Button? button, bool chosen)
    {
        if (button?.GetComponent<Image>() is { } image) image.SkinName = chosen ? UiSkinNames.ButtonPrimary : UiSkinNames.Button;
    }

    public void AcceptButtonEvent() => Answer(true);

    public void DeclineButtonEvent() => Answer(false);

    private void Answer(bool personalised)
    {
        Prefs.SetInt(LocalConsentService.ChoiceKey, personalised ? 1 : 0);
        Hide();
        MenuSoundController.Instance?.PlayClickSound();
        Dismiss();
    }

    private void Dismiss()
    {
        var callback = onDismissed;
        onDismissed = null;
        callback?.Invoke(null);
    }
}
