/*
 * Connects a real FTP client to the running file server and checks what each of its two accounts
 * may see, read and change. The tests put files in place over HTTP or directly on disk, act over
 * FTP, and then often look at the disk again, since an error reply alone does not prove that
 * nothing changed. One server and root directory serve the whole class.
 */
using FluentFTP;
using FluentFTP.Exceptions;
using Zindral.Server.FileServer;
using static Zindral.Server.Tests.FileServer.FileServerFixture;

namespace Zindral.Server.Tests.FileServer;

/// <summary>
/// The fixture is shared by the tests, so each uses its own level names (42 to 45) to keep files
/// left by one from affecting another.
/// </summary>
public class FileServerFtpTests(FileServerFixture server) : IClassFixture<FileServerFixture>
{
    /// <summary>
    /// Returns a client that is not yet connected; the caller connects and disposes it.
    /// </summary>
    private AsyncFtpClient Client(FtpAccount account, string? password = null)
    {
        var client = new AsyncFtpClient(server.Endpoints.FtpAddress, account.User, password ?? account.Password, server.Endpoints.FtpPort);
        // Binary transfer keeps the bytes unchanged, where text mode could convert line endings
        // and break the comparisons.
        client.Config.DownloadDataType = FtpDataType.Binary;
        return client;
    }

    [Fact]
    public async Task TheFtpRootIsTheDirectoryHttpServesAsLevels()
    {
        var body = GzipText("{\"same\":true}");
        // The upload goes over HTTP and lands in the levels directory, which FTP shows as /New.
        await server.UploadAsync("42_Castle.lvl", body);
        await using var ftp = Client(server.Levels);
        await ftp.Connect();
        Assert.True(await ftp.FileExists("/New/42_Castle.lvl"));
        Assert.Equal(body, await ftp.DownloadBytes("/New/42_Castle.lvl", CancellationToken.None));
        Assert.False(await ftp.FileExists("/New/nothing.lvl"));
    }

    [Fact]
    public async Task TheLevelsAccountDeletesNothingNotEvenLevelFiles()
    {
        await server.UploadAsync("43_Tower.lvl", GzipText("{}"));
        // Written straight to the root, because the upload form puts files only under New.
        File.WriteAllText(Path.Combine(server.Root, "43_Tower.txt"), "old format");
        File.WriteAllText(Path.Combine(server.Root, FileServerSettings.FriendsListEnglish), "1|a|b|c");
        await using var ftp = Client(server.Levels);
        await ftp.Connect();

        // FluentFTP throws FtpCommandException when the server answers a command with an error
        // reply.
        await Assert.ThrowsAsync<FtpCommandException>(() => ftp.DeleteFile("/43_Tower.txt"));
        await Assert.ThrowsAsync<FtpCommandException>(() => ftp.DeleteFile("/New/43_Tower.lvl"));
        Assert.True(File.Exists(Path.Combine(server.Root, "43_Tower.txt")));
        Assert.True(File.Exists(Path.Combine(server.LevelsDirectory, "43_Tower.lvl")));

        await Assert.ThrowsAsync<FtpCommandException>(() => ftp.DeleteFile("/" + FileServerSettings.FriendsListEnglish));
        await Assert.ThrowsAsync<FtpCommandException>(() => ftp.DeleteFile("/New/missing.lvl"));
        await Assert.ThrowsAsync<FtpCommandException>(() => ftp.DeleteDirectory("/New"));
        Assert.True(File.Exists(Path.Combine(server.Root, FileServerSettings.FriendsListEnglish)));
        Assert.True(Directory.Exists(server.LevelsDirectory));
    }

    [Fact]
    public async Task NoAccountMayWriteOverFtp()
    {
        foreach (var account in new[] { server.Levels, server.Friends })
        {
            await using var ftp = Client(account);
            await ftp.Connect();
            // Overwrite makes the client go on to send the file whatever exists there, so the
            // refusal has to come from the server.
            Assert.Equal(FtpStatus.Failed, await Refused(() => ftp.UploadBytes(GzipText("{}"), "/New/44_Sneaky.lvl", FtpRemoteExists.Overwrite)));
            Assert.Equal(FtpStatus.Failed, await Refused(() => ftp.UploadBytes(GzipText("{}"), "/44_Sneaky.lvl", FtpRemoteExists.Overwrite)));
            // ThrowsAny also accepts types derived from FtpException, so the test does not depend
            // on which one the client picks for each command.
            await Assert.ThrowsAnyAsync<FtpException>(() => ftp.CreateDirectory("/Sneaky"));
            await Assert.ThrowsAnyAsync<FtpException>(() => ftp.Rename("/New", "/Old"));
        }
        Assert.False(File.Exists(Path.Combine(server.LevelsDirectory, "44_Sneaky.lvl")));
        Assert.False(Directory.Exists(Path.Combine(server.Root, "Sneaky")));
    }

    /// <summary>A refused upload: FluentFTP reports it as Failed or throws, depending on when the server says no.</summary>
    private static async Task<FtpStatus> Refused(Func<Task<FtpStatus>> upload)
    {
        try
        {
            // A status returned without an exception passes through unchanged, so an upload that
            // succeeds gives Success and fails the caller's comparison.
            return await upload();
        }
        catch (FtpException)
        {
            return FtpStatus.Failed;
        }
    }

    [Fact]
    public async Task TheFriendsAccountSeesAndReadsOnlyTheFriendsLists()
    {
        // The Cyrillic text shows that the bytes survive the transfer. WriteAllText writes UTF-8
        // without a byte order mark, so the decoded text can be compared directly.
        File.WriteAllText(Path.Combine(server.Root, FileServerSettings.FriendsListRussian), "1|Канал|Описание|https://example.org");
        await server.UploadAsync("45_Keep.lvl", GzipText("{}"));
        await using var ftp = Client(server.Friends);
        await ftp.Connect();

        var text = System.Text.Encoding.UTF8.GetString(await ftp.DownloadBytes("/" + FileServerSettings.FriendsListRussian, CancellationToken.None));
        Assert.Equal("1|Канал|Описание|https://example.org", text);
        var names = (await ftp.GetListing("/")).Select(i => i.Name).ToList();
        Assert.DoesNotContain("New", names);
        Assert.All(names, n => Assert.StartsWith("Friends_", n));
        // The level was uploaded just above, so this false means it is hidden from the account,
        // not absent.
        Assert.False(await ftp.FileExists("/New/45_Keep.lvl"));
        await Assert.ThrowsAnyAsync<Exception>(() => ftp.DownloadBytes("/New/45_Keep.lvl", CancellationToken.None));
        await Assert.ThrowsAsync<FtpCommandException>(() => ftp.DeleteFile("/" + FileServerSettings.FriendsListRussian));
    }

    /// <summary>
    /// The rows cover a known account with a wrong password, a known account with an empty one, and
    /// an unknown user.
    /// </summary>
    [Theory]
    [InlineData("levels", "wrong")]
    [InlineData("friends", "")]
    [InlineData("nobody", "x")]
    public async Task AWrongPasswordOrUnknownUserIsRefused(string user, string password)
    {
        await using var ftp = new AsyncFtpClient(server.Endpoints.FtpAddress, user, password, server.Endpoints.FtpPort);
        // Refusal must come at login, with the same exception type for a bad password as for an
        // unknown name.
        await Assert.ThrowsAsync<FtpAuthenticationException>(() => ftp.Connect());
    }
}
