using Microsoft.Extensions.Configuration;
using MySqlConnector;

namespace Zindral.Server.Catalog;

/// <summary>
/// Where the catalog lives and the two accounts around it: the migration (DDL) account that builds
/// the schema, and the game's account that gets DML on the three tables only. Read from the
/// "Catalog" section; ZINDRAL_DB_* environment variables override it.
/// </summary>
public sealed record CatalogSettings
{
    public string Server { get; init; } = "127.0.0.1";
    public int Port { get; init; } = 3306;
    public string Database { get; init; } = "zindral";
    public string MigrationUser { get; init; } = "";
    public string MigrationPassword { get; init; } = "";
    /// <summary>The game's account; empty skips the grants.</summary>
    public string GameUser { get; init; } = "";
    /// <summary>Host part of the game's account, as MariaDB matches clients ("%" = any).</summary>
    public string GameUserHost { get; init; } = "%";
    /// <summary>When set, the account is created with this password if it does not exist yet.</summary>
    public string GameUserPassword { get; init; } = "";

    public static CatalogSettings FromConfiguration(IConfiguration configuration)
    {
        var section = configuration.GetSection("Catalog");
        var defaults = new CatalogSettings();
        return new CatalogSettings
        {
            Server = Pick(configuration, "ZINDRAL_DB_SERVER", section, nameof(Server), defaults.Server),
            Port = int.TryParse(Pick(configuration, "ZINDRAL_DB_PORT", section, nameof(Port), ""), out var port) ? port : defaults.Port,
            Database = Pick(configuration, "ZINDRAL_DB_NAME", section, nameof(Database), defaults.Database),
            MigrationUser = Pick(configuration, "ZINDRAL_DB_ADMIN_USER", section, nameof(MigrationUser), ""),
            MigrationPassword = Pick(configuration, "ZINDRAL_DB_ADMIN_PASSWORD", section, nameof(MigrationPassword), ""),
            GameUser = Pick(configuration, "ZINDRAL_DB_USER", section, nameof(GameUser), ""),
            GameUserHost = Pick(configuration, "ZINDRAL_DB_USER_HOST", section, nameof(GameUserHost), defaults.GameUserHost),
            GameUserPassword = Pick(configuration, "ZINDRAL_DB_PASSWORD", section, nameof(GameUserPassword), ""),
        };
    }

    /// <summary>Connection string of the migration account, without a default database.</summary>
    public string MigrationConnectionString() => new MySqlConnectionStringBuilder
    {
        Server = Server,
        Port = (uint)Port,
        UserID = MigrationUser,
        Password = MigrationPassword,
        SslMode = MySqlSslMode.Preferred,
    }.ConnectionString;

    // Passwords stay out of ToString (records print every property).
    public override string ToString() =>
        $"CatalogSettings {{ Server = {Server}, Port = {Port}, Database = {Database}, MigrationUser = {MigrationUser}, GameUser = {GameUser}@{GameUserHost} }}";

    private static string Pick(IConfiguration configuration, string environmentKey, IConfigurationSection section, string key, string fallback)
    {
        var fromEnvironment = configuration[environmentKey];
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        var fromSection = section[key];
        return string.IsNullOrEmpty(fromSection) ? fallback : fromSection;
    }
}
