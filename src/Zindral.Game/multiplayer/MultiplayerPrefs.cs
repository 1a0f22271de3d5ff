using Zindral.Engine;
using Zindral.Game.Level;
using Zindral.Net;

namespace Zindral.Game.Multiplayer;

/// <summary>The player's multiplayer choices and the session restore, kept between sessions.</summary>
public static class MultiplayerPrefs
{
    private const int UserTokenBytes = 16;

    public static int GetSkin() => Prefs.GetInt(PrefsKeys.MultiplayerSkin, 0);
    public static void SetSkin(int skinID) => Prefs.SetInt(PrefsKeys.MultiplayerSkin, skinID);

    public static string GetNickname() => Prefs.GetString(PrefsKeys.MultiplayerNickname, GetDefaultNickname());
    public static void SetNickname(string nickname) => Prefs.SetString(PrefsKeys.MultiplayerNickname, nickname);

    /// <summary>"P" and a hash of the device's identifier: the same nickname on every run of this device.</summary>
    public static string GetDefaultNickname() =>
        "P" + DeviceIdentity.StableHash(DeviceIdentity.UniqueIdentifier).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A nickname was stored (by the player or from the account), whatever its text.</summary>
    public static bool IsNicknameChanged() => Prefs.HasKey(PrefsKeys.MultiplayerNickname);

    public static bool ShouldRestoreConnection() => Prefs.GetInt(PrefsKeys.WasConnected, 0) == 1;
    public static void SetShouldRestoreConnection(bool wasConnected) => Prefs.SetInt(PrefsKeys.WasConnected, wasConnected ? 1 : 0);

    public static string GetRestoredRoom() => Prefs.GetString(PrefsKeys.RestoredRoom, "");
    public static void SetRestoredRoom(string roomName) => Prefs.SetString(PrefsKeys.RestoredRoom, roomName);

    /// <summary>
    /// This device's identity towards the room service, made once and kept: a restarted app that
    /// presents it takes back its place in the room it was in.
    /// </summary>
    public static byte[] GetUserToken()
    {
        var stored = Prefs.GetString(PrefsKeys.MultiplayerUserToken, "");
        var bytes = new byte[UserTokenBytes];
        if (Convert.TryFromBase64String(stored, bytes, out var written) && written == UserTokenBytes) return bytes;
        if (stored.Length > 0) Log.Warning("the stored multiplayer identity is damaged; a new one is made");
        var token = RoomClient.NewUserToken();
        Prefs.SetString(PrefsKeys.MultiplayerUserToken, Convert.ToBase64String(token));
        Prefs.Save();
        return token;
    }
}
