/*
 * Checks how MultiplayerPrefs stores the nickname, the restored identity and the connection flag,
 * and that the device hash is stable. The constructor swaps the static store for an empty one in
 * memory, and xUnit runs it for every case, so no case sees another's values.
 */
using Zindral.Engine;
using Zindral.Game.Level;
using Zindral.Game.Multiplayer;

namespace Zindral.Game.Tests.Multiplayer;

public sealed class MultiplayerPrefsTests
{
    public MultiplayerPrefsTests() => Prefs.Store = new MemoryPreferencesStore();

    [Fact]
    public void WithoutAStoredNicknameTheDevicesStableDefaultIsUsedAndCountsAsUnchanged()
    {
        var nickname = MultiplayerPrefs.GetNickname();
        Assert.Matches("^P-?[0-9]+$", nickname);
        Assert.Equal(nickname, MultiplayerPrefs.GetDefaultNickname());
        Assert.False(MultiplayerPrefs.IsNicknameChanged());

        MultiplayerPrefs.SetNickname("");
        // An empty nickname still counts as changed: what matters is that one was stored, not what
        // it says.
        Assert.True(MultiplayerPrefs.IsNicknameChanged());
        Assert.Equal("", MultiplayerPrefs.GetNickname());
    }

    /// <summary>
    /// Empty text leaves the offset basis as it is: 2166136261 - 4294967296 = -2128831035.
    /// </summary>
    [Theory]
    [InlineData("", -2128831035)] // the FNV-1a offset basis, read as signed
    [InlineData("a", -468965076)]
    public void TheDeviceHashIsTheSameOnEveryRunAndKeepsItsSign(string text, int expected) =>
        Assert.Equal(expected, DeviceIdentity.StableHash(text));

    /// <summary>
    /// The restored token has 16 bytes, here 0 to 15. Anything else gives null instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("not base64!", false)]
    [InlineData("AAAA", false)] // too short
    [InlineData("AAECAwQFBgcICQoLDA0ODw==", true)]
    public void OnlyAWholeStoredIdentityIsRestored(string stored, bool restored)
    {
        Prefs.SetString(PrefsKeys.RestoredIdentity, stored);
        var token = MultiplayerPrefs.GetRestoredIdentity();
        Assert.Equal(restored, token != null);
        if (token != null) Assert.Equal(Enumerable.Range(0, 16).Select(i => (byte)i), token);
        // Null removes the key rather than storing an empty value.
        MultiplayerPrefs.SetRestoredIdentity(null);
        Assert.False(Prefs.HasKey(PrefsKeys.RestoredIdentity));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void OnlyAStoredOneRestoresTheConnection(int stored, bool restores)
    {
        Prefs.SetInt(PrefsKeys.WasConnected, stored);
        Assert.Equal(restores, MultiplayerPrefs.ShouldRestoreConnection());
    }
}
