/*
 * Checks how online settings are merged from JSON files and environment values, how damaged files
 * are handled, and whether the shipped game settings agree with the server's. The merging and
 * damage tests write small files into a temporary directory, hand their paths to the loader in
 * order together with a variable lookup, and compare the resulting settings. The shipped-settings
 * test reads the real repository files instead. xUnit builds a new instance for each test, so no
 * two tests share a directory, and Dispose removes it afterwards.
 */
using Zindral.Engine.Testing;
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

public class OnlineSettingsLoaderTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "zindral-settings-" + Guid.NewGuid().ToString("N"));

    public OnlineSettingsLoaderTests() => Directory.CreateDirectory(directory);

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>
    /// Inside this class the name File means this helper, so the framework class has to be written
    /// as System.IO.File.
    /// </summary>
    private string File(string name, string json)
    {
        var path = Path.Combine(directory, name);
        System.IO.File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void LaterFilesWinAndEnvironmentVariablesWinOverFiles()
    {
        var machine = File("machine.json", """{ "FtpUser": "a", "DatabasePort": 3307, "DatabaseServer": "db.local", "RoomHost": "rooms.local", "RoomPort": 9 }""");
        // The lower-case key still replaces FtpUser "a" from the machine file, because keys match
        // without regard to case.
        var user = File("user.json", """{ "ftpuser": "b", "FriendsFtpUser": "f" }""");
        var environment = new Dictionary<string, string>
        {
            ["ZINDRAL_FTP_PASSWORD"] = "pw",
            ["Zindral__Online__FileServerUrl"] = "http://h:1/Levels/",
            ["Zindral__Online__FtpHost"] = "h",
            ["Zindral__Online__FtpPort"] = "2",
            ["Zindral__Online__DatabaseName"] = "cat",
            ["Zindral__Online__DatabaseUser"] = "section",
            ["ZINDRAL_DB_USER"] = "specific",
            ["Zindral__Online__RoomPort"] = "18091",
            ["Zindral__Online__RoomAppKey"] = "room-key",
        };

        // GetValueOrDefault returns null for a variable that is not set. The absent file in the
        // middle must not stop the later one from being read.
        var settings = OnlineSettingsLoader.Load([machine, Path.Combine(directory, "absent.json"), user], environment.GetValueOrDefault);

        Assert.Equal(("b", "pw", "f"), (settings.FtpUser, settings.FtpPassword, settings.FriendsFtpUser));
        // The user is set by two variables, and ZINDRAL_DB_USER beats the Zindral__Online__ form:
        // "specific" wins over "section".
        Assert.Equal(("db.local", 3307, "cat", "specific"), (settings.DatabaseServer, settings.DatabasePort, settings.DatabaseName, settings.DatabaseUser));
        // Both level addresses come from the one FileServerUrl with "New/" appended, and the FTP
        // address is built from host "h" and port 2.
        Assert.Equal(("http://h:1/Levels/New/", "http://h:1/Levels/New/", "ftp://h:2/"), (settings.ServerUrlNew, settings.ServerUrl, settings.UrlFtp));
        Assert.False(settings.UsesEmbeddedDatabase);
        Assert.Equal(("rooms.local", 18091, "room-key"), (settings.RoomHost, settings.RoomPort, settings.RoomAppKey));
        Assert.DoesNotContain("room-key", settings.ToString());
    }

    [Fact]
    public void AFileThatCanNotBeReadIsLoggedAndSkipped()
    {
        // The host must exist before Load runs, since the errors counted below are read from its
        // log.
        using var host = new EngineTestHost();
        var broken = File("broken.json", """{ "FtpUser": "a", """);
        var notObject = File("list.json", "[1, 2]");
        var badNumber = File("number.json", """{ "DatabasePort": "many", "FtpUser": "kept" }""");

        var settings = OnlineSettingsLoader.Load([broken, notObject, badNumber], _ => null);

        // The unusable port costs only that value: DatabasePort stays 3306 while FtpUser from the
        // same file is still taken.
        Assert.Equal(("kept", 3306), (settings.FtpUser, settings.DatabasePort));
        Assert.True(settings.UsesEmbeddedDatabase);
        Assert.Equal(3, host.LogLines.Count(l => l.Level == Zindral.Engine.LogLevel.Error));
    }

    [Fact]
    public void PasswordsNeverShowInTheSettingsText()
    {
        // Each value contains "secret", so one search covers all three passwords.
        var settings = new OnlineSettings { DatabaseUserPassword = "db-secret", FtpPassword = "ftp-secret", FriendsFtpPassword = "friends-secret" };
        Assert.DoesNotContain("secret", settings.ToString());
    }

    [Fact]
    public void TheShippedLocalSettingsMatchTheServersLocalAccountsAndDoors()
    {
        var source = RepositoryFile("src/Zindral.Game/online/online-settings.json");
        var game = OnlineSettingsLoader.Load([source], _ => null);
        using var server = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllText(RepositoryFile("src/Zindral.Server/appsettings.json")));
        var files = server.RootElement.GetProperty("FileServer");

        Assert.True(game.UsesEmbeddedDatabase);
        Assert.Equal(files.GetProperty("FtpUser").GetString(), game.FtpUser);
        Assert.Equal(files.GetProperty("FtpPassword").GetString(), game.FtpPassword);
        Assert.Equal(files.GetProperty("FriendsUser").GetString(), game.FriendsFtpUser);
        Assert.Equal(files.GetProperty("FriendsPassword").GetString(), game.FriendsFtpPassword);
        Assert.Equal(files.GetProperty("Http").GetString() + "/Levels/New/", game.ServerUrlNew);
        Assert.Equal($"ftp://127.0.0.1:{files.GetProperty("FtpPort").GetInt32()}/", game.UrlFtp);
    }

    /// <summary>
    /// Walks from the test binaries' directory up to the drive root, where Parent is null, and
    /// returns the first match.
    /// </summary>
    private static string RepositoryFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, relative);
            if (System.IO.File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException(relative);
    }
}
