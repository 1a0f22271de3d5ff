namespace Zindral.Game.App;

/// <summary>The localization keys of the app shell's own texts.</summary>
public static class MenuTexts
{
    public const string CheckConnection = "CHECK_CONNECTION";
    /// <summary>A button whose panel this build does not have yet.</summary>
    public const string NotAvailableYet = "NOT_AVAILABLE_YET";
    public const string Title = "GAME_TITLE";
    public const string LocalLevels = "LOCAL_LEVELS";
    public const string OnlineLevels = "ONLINE_LEVELS";
    public const string Settings = "SETTINGS";
    public const string Help = "HELP";
    public const string Exit = "EXIT";
    public const string Back = "BACK";
    public const string Yes = "YES";
    public const string No = "NO";
    public const string Ok = "OK";
    public const string Sound = "SOUND";
    public const string MusicMenu = "MUSIC_MENU";
    public const string MusicGame = "MUSIC_GAME";
    public const string RewardedAds = "REWARDED_ADS";
    public const string Privacy = "PRIVACY";
    public const string Loading = "LOADING";
    public const string UpdateHeader = "UPDATE_HEADER";
    public const string Update = "UPDATE";
    public const string Close = "CLOSE";
    public const string ConsentTitle = "CONSENT_TITLE";
    public const string ConsentText = "CONSENT_TEXT";
    public const string ConsentAccept = "CONSENT_ACCEPT";
    public const string ConsentDecline = "CONSENT_DECLINE";
    public const string ExitQuestion = "EXIT_QUESTION";
}
