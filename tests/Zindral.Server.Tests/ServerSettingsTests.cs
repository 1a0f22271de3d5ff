/*
 * Checks how the file server and catalog settings are put together from configuration keys, and
 * that bad command lines are refused. The settings tests feed FromConfiguration an in-memory
 * collection, so the variables of the machine running them play no part.
 */
using Microsoft.Extensions.Configuration;
using Zindral.Server.Catalog;
using Zindral.Server.FileServer;

namespace Zindral.Server.Tests;

public class ServerSettingsTests
{
    private static IConfiguration Configuration(params (string Key, string Value)[] values) =>
        new ConfigurationBuilder().AddInMemoryCollection(values.Select(v => new KeyValuePair<string, string?>(v.Key, v.Value))).Build();

    [Fact]
    public void FtpAccountsComeFromTheEnvironmentBeforeTheSectionAndNeedAPassword()
    {
        var settings = FileServerSettings.FromConfiguration(Configuration(
            ("FileServer:Root", "/srv/levels"),
            ("FileServer:FtpPort", "2200"),
            ("FileServer:FtpUser", "from-section"),
            ("FileServer:FtpPassword", "section-pw"),
            ("ZINDRAL_FTP_USER", "from-env"),
            ("ZINDRAL_FRIENDS_USER", "friends"))); // no friends password anywhere: no friends account

        // No key sets the HTTP address, so the third value is the default.
        Assert.Equal(("/srv/levels", 2200, "http://127.0.0.1:8080"), (settings.RootPath, settings.FtpPort, settings.HttpUrl));
        // User and password are looked up separately: the user comes from the ZINDRAL_ key, the
        // password falls back to the section. Single also proves that the friends user without a
        // password made no account.
        var account = Assert.Single(settings.FtpAccounts);
        Assert.Equal(new FtpAccount("from-env", "section-pw", FtpAccess.LevelFiles), account);
        Assert.DoesNotContain("section-pw", settings.ToString());
    }

    [Fact]
    public void CatalogSettingsTakeTheEnvironmentFirstAndHidePasswords()
    {
        var settings = CatalogSettings.FromConfiguration(Configuration(
            ("Catalog:Server", "db.example"),
            ("Catalog:MigrationUser", "ddl"),
            ("Catalog:MigrationPassword", "ddl-secret"),
            ("ZINDRAL_DB_USER", "game"),
            ("ZINDRAL_DB_PASSWORD", "game-secret"),
            ("ZINDRAL_DB_PORT", "3310")));

        // Database name and game user host have no key above, so "zindral" and "%" are defaults.
        Assert.Equal(("db.example", 3310, "zindral", "ddl", "game", "%"),
            (settings.Server, settings.Port, settings.Database, settings.MigrationUser, settings.GameUser, settings.GameUserHost));
        // Both passwords contain "secret", so this one check covers the two of them.
        Assert.DoesNotContain("secret", settings.ToString());
        Assert.Contains("Password=ddl-secret", settings.MigrationConnectionString());
    }

    /// <summary>
    /// The rows cover an unknown option, a port above 65535, options lacking their value, a
    /// negative port, an unknown command and no arguments.
    /// </summary>
    [Theory]
    [InlineData("serve", "--bogus", "x")]
    [InlineData("serve", "--ftp-port", "70000")]
    [InlineData("serve", "--ftp-port")]
    [InlineData("migrate", "--database")]
    [InlineData("serve", "--room-port", "-1")]
    [InlineData("nothing")]
    [InlineData]
    public async Task BadCommandLinesAreRefusedWithUsage(params string[] args)
    {
        Assert.Equal(ServerCommands.BadInput, await ServerCommands.RunAsync(args));
    }
}
