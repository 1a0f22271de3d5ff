using System.Globalization;

namespace Zindral.Game.Level;

/// <summary>
/// Every preferences key the game uses, in one place so that the scenes that write a key and the
/// ones that read it agree on its name. Defaults are given where the key is read.
/// </summary>
public static class PrefsKeys
{
    public const string GameMode = "game_mode";
    public const string LevelParamsJson = "level_params_json";
    public const string JustPlayed = "just_played";
    public const string LoadFailed = "load_failed";
    public const string Sound = "sound";
    public const string MusicMenu = "music_menu";
    public const string MusicGame = "music_game";
    public const string RewardedAds = "rewarded_ads";
    public const string FirstShare = "firstshare";
    public const string HelpIndicator = "help_indicator";
    public const string FirstLevel = "first_level";
    public const string TempThemePrefix = "temp_theme_";
    public const string UserId = "USERID";
    public const string LevelId = "level_id";
    public const string Rated = "rated";
    public const string PlayedTime = "played_time";
    public const string LoadConsent = "load_consent";
    public const string NonPersonalisedAds = "npa";
    public const string LastAdIndex = "last_ad_index";
    public const string AdShowCount = "ad_show_count";
    public const string MultiplayerNickname = "mp_nickname";
    public const string MultiplayerSkin = "mp_skin";
    public const string RestoredRoom = "restored_room";
    public const string WasConnected = "was_connected";
    public const string RestoredIdentity = "restored_identity";
    public const string MultiplayerNotification = "multiplayer_notification";

    // Keys of the on-screen controls editor: its tag + one of these (+ element index + "x"/"y"/"z").
    public const string DefaultControls = "def_controls";
    public const string CustomControls = "custom_controls";
    public const string ControlScale = "control_scale";
    public const string ControlPosition = "control_pos";
    public const string DefaultControlPosition = "def_control_pos";
    public const string DefaultControlScale = "def_control_scale";

    /// <summary>The theme last chosen in a palette category: "temp_theme_" + index in decimal.</summary>
    public static string TempTheme(int categoryIndex) =>
        TempThemePrefix + categoryIndex.ToString(CultureInfo.InvariantCulture);
}
