namespace Zindral.Game.App;

/// <summary>A loaded consent form; showing it reports its dismissal (null) or an error.</summary>
public interface IConsentForm
{
    void Show(Action<string?> onDismissed);
}
