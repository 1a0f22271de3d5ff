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
        Assert.True(MultiplayerPrefs.IsNicknameChanged());
        Assert.Equal("", MultiplayerPrefs.GetNickname());
    }

    [Theory]
    [InlineData("", -2128831035)] // the FNV-1a offset basis, read as signed
    [InlineData("a", -468965076)]
    public void TheDeviceHashIsTheSameOnEveryRunAndKeepsItsSign(string text, int expected) =>
        Assert.Equal(expected, DeviceIdentity.StableHash(text));

    [Theory]
    [InlineData(null)]
    [InlineData("not base64!")]
    [InlineData("AAAA")] // too short
    public void TheIdentityIsMadeOnceAndKeptAndADamagedOneIsReplaced(string? stored)
    {
        if (stored != null) Prefs.SetString(PrefsKeys.MultiplayerUserToken, stored);
        var token = MultiplayerPrefs.GetUserToken();
        Assert.Equal(16, token.Length);
        Assert.Equal(token, MultiplayerPrefs.GetUserToken());
        Assert.Equal(Convert.ToBase64String(token), Prefs.GetString(PrefsKeys.MultiplayerUserToken));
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
