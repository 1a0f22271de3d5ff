using Zindral.Engine;

namespace Zindral.Game.Online;

/// <summary>
/// Deployment settings of the online parts: the catalog server (its API on the level file server's
/// HTTP host), the level file server's HTTP and FTP doors, and, for operator tools and tests only, a
/// catalog database reached directly. Defaults point at a local stack on 127.0.0.1 and carry no
/// password; real values come from the settings file and environment (see <see cref="OnlineSettingsLoader"/>).
/// </summary>
public sealed record OnlineSettings
{
    /// <summary>
    /// Base URL of the catalog API; empty means the origin of <see cref="ServerUrlNew"/> (the catalog
    /// runs on the same host as the level files), so one server address is all a game needs.
    /// </summary>
    public string CatalogUrl { get; init; } = "";

    /// <summary>Host of a MySQL/MariaDB catalog reached directly (operator tools, tests); empty means none.</summary>
    public string DatabaseServer { get; init; } = "";
    public int DatabasePort { get; init; } = 3306;
    public string DatabaseName { get; init; } = "zindral";
    public string DatabaseUser { get; init; } = "";
    public string DatabaseUserPassword { get; init; } = "";
    /// <summary>File of an embedded catalog reached directly (operator tools, tests); empty means none.</summary>
    public string EmbeddedDatabasePath { get; init; } = "";

    /// <summary>ftp URL of the level file server's root, ending in "/".</summary>
    public string UrlFtp { get; init; } = "ftp://127.0.0.1:2121/";
    public string FtpUser { get; init; } = "";
    public string FtpPassword { get; init; } = "";
    /// <summary>The account that may only read the friends lists.</summary>
    public string FriendsFtpUser { get; init; } = "";
    public string FriendsFtpPassword { get; init; } = "";

    /// <summary>Base URL of level downloads and uploads, ending in "Levels/New/".</summary>
    public string ServerUrlNew { get; init; } = "http://127.0.0.1:8080/Levels/New/";
    /// <summary>Base URL of the file existence check; the same as <see cref="ServerUrlNew"/>.</summary>
    public string ServerUrl { get; init; } = "http://127.0.0.1:8080/Levels/New/";

    /// <summary>The room service (UDP) where players meet and play together.</summary>
    public string RoomHost { get; init; } = "127.0.0.1";
    public int RoomPort { get; init; } = 18090;
    /// <summary>The application key the room service expects; empty until the deployment sets it.</summary>
    public string RoomAppKey { get; init; } = "";

    private static readonly OnlineSettings defaults = new();

    /// <summary>The online settings of the scene <paramref name="component"/> is in (its builder's), or the defaults outside any.</summary>
    public static OnlineSettings Of(Component component) => SceneServices.Of(component)?.Find<OnlineSettings>() ?? defaults;

    public static OnlineSettings Of(Scene scene) => SceneServices.Of(scene).Find<OnlineSettings>() ?? defaults;

    public bool UsesEmbeddedDatabase => DatabaseServer.Length == 0;

    /// <summary>True when a database is named: the catalog is then reached directly instead of through its server.</summary>
    public bool UsesDirectCatalog => DatabaseServer.Length > 0 || EmbeddedDatabasePath.Length > 0;

    /// <summary>The catalog API's base URL, ending in "/".</summary>
    public string CatalogApiUrl
    {
        get
        {
            if (CatalogUrl.Length > 0) return CatalogUrl.EndsWith('/') ? CatalogUrl : CatalogUrl + "/";
            return Uri.TryCreate(ServerUrlNew, UriKind.Absolute, out var levels) ? levels.GetLeftPart(UriPartial.Authority) + "/" : "";
        }
    }

    /// <summary>The embedded catalog's file, resolved.</summary>
    public string ResolveEmbeddedDatabasePath() =>
        EmbeddedDatabasePath.Length > 0 ? EmbeddedDatabasePath : Path.Combine(OnlineSettingsLoader.UserDataDirectory(), "catalog.db");

    // Records print every property; passwords must never reach a log.
    public override string ToString() =>
        $"OnlineSettings {{ DatabaseServer = {(UsesEmbeddedDatabase ? "(embedded)" : DatabaseServer + ":" + DatabasePort)}, " +
        $"DatabaseName = {DatabaseName}, DatabaseUser = {DatabaseUser}, UrlFtp = {UrlFtp}, FtpUser = {FtpUser}, " +
        $"FriendsFtpUser = {FriendsFtpUser}, ServerUrlNew = {ServerUrlNew}, ServerUrl = {ServerUrl}, CatalogUrl = {CatalogApiUrl}, " +
        $"Room = {RoomHost}:{RoomPort} }}";
}
