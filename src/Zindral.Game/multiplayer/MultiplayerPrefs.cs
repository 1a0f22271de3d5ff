using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Multiplayer;

/// <summary>The player's multiplayer choices kept between sessions.</summary>
public static class MultiplayerPrefs
{
    public static int GetSkin() => Prefs.GetInt(PrefsKeys.MultiplayerSkin, 0);
    public static void SetSkin(int skin) => Prefs.SetInt(PrefsKeys.MultiplayerSkin, skin);
    public static string GetNickname() => Prefs.GetString(PrefsKeys.MultiplayerNickname, "");
    public static void SetNickname(string nickname) => Prefs.SetString(PrefsKeys.MultiplayerNickname, nickname);
}
