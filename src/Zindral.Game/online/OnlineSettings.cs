namespace Zindral.Game.Online;

/// <summary>
/// Deployment settings of the online parts: the catalog database, the level file server's FTP and
/// HTTP doors and their accounts. Defaults point at a local stack on 127.0.0.1 and carry no
/// password; real values come from the settings file and environment (see <see cref="OnlineSettingsLoader"/>).
/// </summary>
public sealed record OnlineSettings
{
    /// <summary>Host of the MySQL/MariaDB catalog; empty means the embedded SQLite catalog.</summary>
    public string DatabaseServer { get; init; } = "";
    public int DatabasePort { get; init; } = 3306;
    public string DatabaseName { get; init; } = "zindral";
    public string DatabaseUser { get; init; } = "";
    public string DatabaseUserPassword { get; init; } = "";
    /// <summary>File of the embedded catalog; empty means catalog.db in the user's data directory.</summary>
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

    private static OnlineSettings? current;

    /// <summary>The settings of this run: loaded on first use; hosts and tests may replace them.</summary>
    public static OnlineSettings Current
    {
        get => current ??= OnlineSettingsLoader.Load();
        set => current = value;
    }

    public bool UsesEmbeddedDatabase => DatabaseServer.Length == 0;

    /// <summary>The embedded catalog's file, resolved.</summary>
    public string ResolveEmbeddedDatabasePath() =>
        EmbeddedDatabasePath.Length > 0 ? EmbeddedDatabasePath : Path.Combine(OnlineSettingsLoader.UserDataDirectory(), "catalog.db");

    // Records print every property; passwords must never reach a log.
    public override string ToString() =>
        $"OnlineSettings {{ DatabaseServer = {(UsesEmbeddedDatabase ? "(embedded)" : DatabaseServer + ":" + DatabasePort)}, " +
        $"DatabaseName = {DatabaseName}, DatabaseUser = {DatabaseUser}, UrlFtp = {UrlFtp}, FtpUser = {FtpUser}, " +
        $"FriendsFtpUser = {FriendsFtpUser}, ServerUrlNew = {ServerUrlNew}, ServerUrl = {ServerUrl}, " +
        $"Room = {RoomHost}:{RoomPort} }}";
}
