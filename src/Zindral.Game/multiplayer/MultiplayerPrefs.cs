using Zindral.Engine;
using Zindral.Game.Level;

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
    /// The room client's identity saved with the restored room: a restarted app that presents it
    /// takes back its own place in that room. Null when none (or a damaged one) is stored; each
    /// run otherwise has a fresh identity, so that two windows on one machine are two players.
    /// </summary>
    public static byte[]? GetRestoredIdentity()
    {
        var stored = Prefs.GetString(PrefsKeys.RestoredIdentity, "");
        if (stored.Length == 0) return null;
        var bytes = new byte[UserTokenBytes];
        if (Convert.TryFromBase64String(stored, bytes, out var written) && written == UserTokenBytes) return bytes;
        Log.Warning("the stored multiplayer identity is damaged and is not used");
        return null;
    }

    /// <summary>Stores the identity, or removes it for null.</summary>
    public static void SetRestoredIdentity(byte[]? token)
    {
        if (token == null) Prefs.DeleteKey(PrefsKeys.RestoredIdentity);
        else Prefs.SetString(PrefsKeys.RestoredIdentity, Convert.ToBase64String(token));
    }
}
