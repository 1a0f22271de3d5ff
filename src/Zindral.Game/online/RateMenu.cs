using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Online;

/// <summary>
/// Asks a player who has played long enough to rate the app in the store; after Rate or Cancel it
/// never asks again, after Later the counted time starts over.
/// </summary>
public sealed class RateMenu : BaseMenu
{
    public const float CountAfterSeconds = 60f;
    public const float AskAfterRunSeconds = 1200f;
    public const float AskAfterPlayedSeconds = 3600f;

    protected override void Start()
    {
        var sinceStart = Time.RealTime;
        if (Prefs.GetInt(PrefsKeys.Rated, 0) != 0) return;
        if (sinceStart > CountAfterSeconds) Prefs.SetFloat(PrefsKeys.PlayedTime, Prefs.GetFloat(PrefsKeys.PlayedTime, 0f) + sinceStart);
        if (Device.IsNetworkReachable && sinceStart > AskAfterRunSeconds && Prefs.GetFloat(PrefsKeys.PlayedTime, 0f) > AskAfterPlayedSeconds) Show();
    }

    public void RateButtonEvent()
    {
        var url = LevelManager.Instance?.appURLAndroid ?? AppSettings.Of(this).AppStoreUrl;
        if (url.Length > 0) Device.OpenUrl(url);
        HideImmediate();
        Prefs.SetInt(PrefsKeys.Rated, 1);
    }

    public void LaterButtonEvent()
    {
        HideImmediate();
        Prefs.SetFloat(PrefsKeys.PlayedTime, 0f);
    }

    public void CancelButtonEvent()
    {
        Prefs.SetInt(PrefsKeys.Rated, 1);
        HideImmediate();
    }
}
