/*
 * Checks how one catalog path is turned into a base name, an FTP path and an HTTP address for the
 * same level file.
 */
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

public class LevelRemotePathTests
{
    /// <summary>
    /// A folder such as old/ stays in front of New on FTP but is dropped over HTTP, where the base
    /// address already ends in New/. Only the HTTP form is percent-encoded.
    /// </summary>
    [Theory]
    [InlineData("42_Castle.txt", "42_Castle", "/New/42_Castle.lvl", "http://h/Levels/New/42_Castle.lvl")]
    [InlineData("42_Castle", "42_Castle", "/New/42_Castle.lvl", "http://h/Levels/New/42_Castle.lvl")]
    [InlineData("old/42_Castle.txt", "42_Castle", "old/New/42_Castle.lvl", "http://h/Levels/New/42_Castle.lvl")]
    [InlineData("7_My castle #2.txt", "7_My castle #2", "/New/7_My castle #2.lvl", "http://h/Levels/New/7_My%20castle%20%232.lvl")]
    [InlineData("7_Замок.txt", "7_Замок", "/New/7_Замок.lvl", "http://h/Levels/New/7_%D0%97%D0%B0%D0%BC%D0%BE%D0%BA.lvl")]
    public void ACatalogPathNamesTheLevelFileOnBothDoors(string path, string baseName, string ftp, string http)
    {
        Assert.Equal(baseName, LevelRemotePath.BaseName(path));
        Assert.Equal(ftp, LevelRemotePath.FtpLevelPath(path));
        Assert.Equal(http, LevelRemotePath.HttpLevelUrl("http://h/Levels/New/", path));
    }
}
