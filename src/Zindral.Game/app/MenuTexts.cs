namespace Zindral.Game.App;

/// <summary>The localization keys of the app shell's texts (the tables are under assets/localization).</summary>
public static class MenuTexts
{
    public const string CheckConnection = "CHECK_CONNECTION";
    /// <summary>A button whose panel this build does not have yet.</summary>
    public const string NotAvailableYet = "NOT_AVAILABLE_YET";
    public const string LocalLevels = "MENU_LOCAL_LEVELS";
    public const string OnlineLevels = "MENU_ONLINE_LEVELS";
    public const string Settings = "MENU_SETTINGS";
    public const string Help = "MENU_HELP";
    public const string Exit = "MENU_EXIT";
    public const string Back = "MENU_BACK";
    public const string Yes = "MENU_YES";
    public const string No = "MENU_NO";
    public const string Ok = "MENU_OK";
    public const string Cancel = "MENU_CANCEL";
    public const string Sound = "MENU_SOUND";
    public const string MusicMenu = "MENU_MUSIC_MENU";
    public const string MusicGame = "MENU_MUSIC_GAME";
    public const string RewardedAds = "MENU_REWARDED_ADS";
    public const string Privacy = "MENU_PRIVACY";
    public const string Loading = "LOADING";
    /// <summary>The update panel's header; the store's name follows it.</summary>
    public const string UpdateHeader = "MENU_UPDATE";
    /// <summary>The consent form's explanation.</summary>
    public const string ConsentText = "CONSENT_TEXT";
    public const string Accept = "MENU_ACCEPT";
    public const string Decline = "MENU_DECLINE";
    /// <summary>A question of the level manager, for the confirmation dialog's preview.</summary>
    public const string RemoveLevel = "REMOVE LEVEL";
}
