using Zindral.Engine;

namespace Zindral.Game.App;

/// <summary>The consent form's panel: a short explanation and two answers, stored by <see cref="LocalConsentService"/>.</summary>
public sealed class ConsentMenu : BaseMenu
{
    public static ConsentMenu? Instance { get; private set; }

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
        Show();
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
