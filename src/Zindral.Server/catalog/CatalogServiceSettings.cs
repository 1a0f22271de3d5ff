using Microsoft.Extensions.Configuration;

namespace Zindral.Server.Catalog;

/// <summary>
/// How the catalog API runs: on MariaDB when Catalog:Store (ZINDRAL_CATALOG_STORE) is "mariadb", with
/// the account of the "Catalog" section or ZINDRAL_DB_* (Server, Port, Database, GameUser,
/// GameUserPassword), otherwise on an embedded SQLite file in <see cref="DataDirectory"/>; how long a session lives and how many failed logins are let
/// through per name and per address in <see cref="LoginWindow"/>.
/// </summary>
public sealed record CatalogServiceSettings
{
    public const string MariaDbStore = "mariadb";

    public CatalogSettings Database { get; init; } = new();
    /// <summary>"mariadb" or "sqlite" (the default).</summary>
    public string Store { get; init; } = "sqlite";
    /// <summary>Where the embedded catalog lives; never inside the served file root.</summary>
    public string DataDirectory { get; init; } = "";
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(30);
    public int FailuresPerName { get; init; } = 5;
    public int FailuresPerAddress { get; init; } = 20;
    public TimeSpan LoginWindow { get; init; } = TimeSpan.FromMinutes(5);

    /// <summary>True when the catalog is on MariaDB.</summary>
    public bool UsesMariaDb => string.Equals(Store, MariaDbStore, StringComparison.OrdinalIgnoreCase);

    public string EmbeddedDatabasePath => Path.Combine(Path.GetFullPath(DataDirectory), "catalog.db");

    public static CatalogServiceSettings FromConfiguration(IConfiguration configuration)
    {
        var section = configuration.GetSection("Catalog");
        var defaults = new CatalogServiceSettings();
        double Number(string key, double fallback) => double.TryParse(section[key], System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : fallback;
        var data = configuration["ZINDRAL_CATALOG_DATA"] is { Length: > 0 } fromEnvironment ? fromEnvironment : section["DataDirectory"] ?? "";
        if (data.Length == 0)
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "zindral-server");
        return new CatalogServiceSettings
        {
            Database = CatalogSettings.FromConfiguration(configuration),
            Store = configuration["ZINDRAL_CATALOG_STORE"] is { Length: > 0 } store ? store : section["Store"] is { Length: > 0 } s ? s : defaults.Store,
            DataDirectory = data,
            SessionLifetime = TimeSpan.FromDays(Number("SessionDays", defaults.SessionLifetime.TotalDays)),
            FailuresPerName = (int)Number("FailuresPerName", defaults.FailuresPerName),
            FailuresPerAddress = (int)Number("FailuresPerAddress", defaults.FailuresPerAddress),
            LoginWindow = TimeSpan.FromSeconds(Number("LoginWindowSeconds", defaults.LoginWindow.TotalSeconds)),
        };
    }

    /// <summary>Why the catalog can't start as configured, or null when it can.</summary>
    public string? Problem()
    {
        if (!UsesMariaDb && !string.Equals(Store, "sqlite", StringComparison.OrdinalIgnoreCase))
            return $"Catalog:Store is \"{Store}\": it is \"sqlite\" or \"mariadb\"";
        if (UsesMariaDb && Database.GameUser.Length == 0)
            return "the catalog is on MariaDB but has no account: set Catalog:GameUser or ZINDRAL_DB_USER";
        if (UsesMariaDb && Database.GameUserPassword.Length == 0)
            return $"the catalog account {Database.GameUser} has no password: set Catalog:GameUserPassword or ZINDRAL_DB_PASSWORD";
        if (!UsesMariaDb && DataDirectory.Length == 0)
            return "no data directory for the embedded catalog: set Catalog:DataDirectory or ZINDRAL_CATALOG_DATA";
        return null;
    }

    /// <summary>The catalog's database as <see cref="Zindral.Game.Online.SqlCatalog"/> reaches it.</summary>
    public Zindral.Game.Online.OnlineSettings Connection() => UsesMariaDb
        ? new Zindral.Game.Online.OnlineSettings
        {
            DatabaseServer = Database.Server,
            DatabasePort = Database.Port,
            DatabaseName = Database.Database,
            DatabaseUser = Database.GameUser,
            DatabaseUserPassword = Database.GameUserPassword,
        }
        : new Zindral.Game.Online.OnlineSettings { EmbeddedDatabasePath = EmbeddedDatabasePath };

    public override string ToString() =>
        UsesMariaDb ? $"catalog on MariaDB {Database.Server}:{Database.Port}/{Database.Database} as {Database.GameUser}" : $"embedded catalog {EmbeddedDatabasePath}";
}
