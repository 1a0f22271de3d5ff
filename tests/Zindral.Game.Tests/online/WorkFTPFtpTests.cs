/*
 * Exercises the blocking FTP calls against a local file server. Downloads and deletions finish or
 * throw before they return, so no frames are run here. The server is a class fixture shared by
 * these tests, while each test has its own local levels directory and WorkFTP.
 */
using FluentFTP.Exceptions;
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

public class WorkFTPFtpTests(LocalFileServer server) : OnlineSceneTestBase(server.Settings), IClassFixture<LocalFileServer>
{
    [Fact]
    public void TheOwnLevelIsDownloadedFromNewAndReplacesTheLocalFile()
    {
        // The level is stored as .lvl but requested as .txt, so passing depends on the download
        // changing the extension.
        var level = LevelBytes("{\"mine\":1}");
        File.WriteAllBytes(Path.Combine(server.LevelsDirectory, "42_Mine.lvl"), level);
        File.WriteAllBytes(LevelsDirectory + "Mine.lvl", [9, 9]);

        Work.DownloadFile("42_Mine.txt", LevelsDirectory + "Mine.lvl");
        Assert.Equal(level, File.ReadAllBytes(LevelsDirectory + "Mine.lvl"));
    }

    [Fact]
    public void AMissingRemoteFileOrAWrongPasswordIsRaisedAndTheLocalFileStays()
    {
        // These two bytes mark the old local file; finding them unchanged shows that a failed
        // download wrote nothing over it.
        File.WriteAllBytes(LevelsDirectory + "Mine.lvl", [9, 9]);
        Assert.ThrowsAny<Exception>(() => Work.DownloadFile("42_Absent.txt", LevelsDirectory + "Mine.lvl"));
        Assert.Equal([9, 9], File.ReadAllBytes(LevelsDirectory + "Mine.lvl"));

        // The with expression makes a copy, so the wrong password does not reach the shared server
        // settings.
        Work.Configure(server.Settings with { FtpPassword = "wrong" });
        Assert.Throws<FtpAuthenticationException>(() => Work.DownloadFile("42_Mine.txt", LevelsDirectory + "Mine.lvl"));
        Assert.Throws<FtpAuthenticationException>(() => Work.DeleteFileFromFTP("42_Mine.txt"));
        Assert.Equal([9, 9], File.ReadAllBytes(LevelsDirectory + "Mine.lvl"));
        Assert.DoesNotContain(LogLines, l => l.Contains(server.Account.Password) || l.Contains("wrong"));
    }

    [Fact]
    public void DeletionOverFtpIsRefusedByTheServerAndSwallowed()
    {
        // One file lies in the server root and one in its levels directory, so a deletion in
        // either place would be noticed.
        File.WriteAllText(Path.Combine(server.Root, "42_Castle.txt"), "old");
        File.WriteAllBytes(Path.Combine(server.LevelsDirectory, "42_Castle.lvl"), LevelBytes("{}"));

        Work.DeleteFileFromFTP("42_Castle.txt"); // the catalog API removes a level's files with its level
        Assert.True(File.Exists(Path.Combine(server.Root, "42_Castle.txt")));
        Assert.True(File.Exists(Path.Combine(server.LevelsDirectory, "42_Castle.lvl")));
        Assert.Contains(LogLines, l => l.Contains("42_Castle.txt") && l.Contains("failed"));
    }

    [Fact]
    public void ARefusedDeletionIsSwallowed()
    {
        File.WriteAllText(Path.Combine(server.Root, "Friends_eng.txt"), "1|a|b|c");
        // Unlike a failed login, a refusal must not throw; the log line is its only trace.
        Work.DeleteFileFromFTP("Friends_eng.txt"); // the server keeps the friends lists
        Assert.True(File.Exists(Path.Combine(server.Root, "Friends_eng.txt")));
        Assert.Contains(LogLines, l => l.Contains("Friends_eng.txt") && l.Contains("failed"));
    }
}
