using Microsoft.Extensions.Configuration;

namespace Zindral.Server.FileServer;

/// <summary>
/// Settings of the level file server. <see cref="RootPath"/> is the directory HTTP serves as
/// "Levels/" and FTP as its root; level files live in its "New" directory, the friends lists in it.
/// Port 0 binds any free port (tests).
/// </summary>
public sealed record FileServerSettings
{
    public const string FriendsListRussian = "Friends_rus.txt";
    public const string FriendsListEnglish = "Friends_eng.txt";

    public string RootPath { get; init; } = "";
    /// <summary>Where the HTTP door listens, e.g. "http://127.0.0.1:8080".</summary>
    public string HttpUrl { get; init; } = "http://127.0.0.1:8080";
    public string FtpAddress { get; init; } = "127.0.0.1";
    public int FtpPort { get; init; } = 2121;
    /// <summary>Largest level file an upload may carry (compressed bytes).</summary>
    public long MaxUploadBytes { get; init; } = 4 * 1024 * 1024;
    /// <summary>Largest decompressed size of an uploaded level file.</summary>
    public long MaxExpandedBytes { get; init; } = 64 * 1024 * 1024;
    public IReadOnlyList<FtpAccount> FtpAccounts { get; init; } = [];

    /// <summary>Open HTTP connections at once; more are closed at once. Kept below the descriptor limit.</summary>
    public int MaxHttpConnections { get; init; } = 1_000;
    /// <summary>Open FTP control connections at once; more are told the server is full.</summary>
    public int MaxFtpConnections { get; init; } = 100;
    /// <summary>Open connections of one remote address on each door.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 32;
    /// <summary>A connection that sends nothing for this long is closed.</summary>
    public int IdleTimeoutSeconds { get; init; } = 20;
    /// <summary>Uploads of one remote address checked at once, and of all addresses.</summary>
    public int MaxUploadsPerAddress { get; init; } = 2;
    public int MaxConcurrentUploads { get; init; } = 8;
    /// <summary>Wrong FTP passwords in a row from one address before its logins are refused for a while.</summary>
    public int LoginFailuresBeforeLockout { get; init; } = 5;
    public int LoginLockoutSeconds { get; init; } = 60;

    /// <summary>
    /// Reads the "FileServer" section (Root, Http, FtpAddress, FtpPort, MaxUploadBytes,
    /// MaxExpandedBytes, FtpUser, FtpPassword, FriendsUser, FriendsPassword and the connection limits); the environment
    /// variables ZINDRAL_FTP_USER, ZINDRAL_FTP_PASSWORD, ZINDRAL_FRIENDS_USER and
    /// ZINDRAL_FRIENDS_PASSWORD win over the section. An account without a password is left out.
    /// </summary>
    public static FileServerSettings FromConfiguration(IConfiguration configuration)
    {
        var section = configuration.GetSection("FileServer");
        var defaults = new FileServerSettings();
        string Text(string key, string environmentKey = "") =>
            environmentKey.Length > 0 && configuration[environmentKey] is { Length: > 0 } fromEnvironment
                ? fromEnvironment
                : section[key] ?? "";
        long Number(string key, long fallback) => long.TryParse(section[key], out var n) ? n : fallback;

        var accounts = new List<FtpAccount>();
        void AddAccount(string user, string password, FtpAccess access)
        {
            if (user.Length > 0 && password.Length > 0) accounts.Add(new FtpAccount(user, password, access));
        }
        AddAccount(Text("FtpUser", "ZINDRAL_FTP_USER"), Text("FtpPassword", "ZINDRAL_FTP_PASSWORD"), FtpAccess.LevelFiles);
        AddAccount(Text("FriendsUser", "ZINDRAL_FRIENDS_USER"), Text("FriendsPassword", "ZINDRAL_FRIENDS_PASSWORD"), FtpAccess.FriendsLists);

        return new FileServerSettings
        {
            RootPath = Text("Root"),
            HttpUrl = Text("Http") is { Length: > 0 } http ? http : defaults.HttpUrl,
            FtpAddress = Text("FtpAddress") is { Length: > 0 } address ? address : defaults.FtpAddress,
            FtpPort = (int)Number("FtpPort", defaults.FtpPort),
            MaxUploadBytes = Number("MaxUploadBytes", defaults.MaxUploadBytes),
            MaxExpandedBytes = Number("MaxExpandedBytes", defaults.MaxExpandedBytes),
            FtpAccounts = accounts,
            MaxHttpConnections = (int)Number("MaxHttpConnections", defaults.MaxHttpConnections),
            MaxFtpConnections = (int)Number("MaxFtpConnections", defaults.MaxFtpConnections),
            MaxConnectionsPerAddress = (int)Number("MaxConnectionsPerAddress", defaults.MaxConnectionsPerAddress),
            IdleTimeoutSeconds = (int)Number("IdleTimeoutSeconds", defaults.IdleTimeoutSeconds),
            MaxUploadsPerAddress = (int)Number("MaxUploadsPerAddress", defaults.MaxUploadsPerAddress),
            MaxConcurrentUploads = (int)Number("MaxConcurrentUploads", defaults.MaxConcurrentUploads),
            LoginFailuresBeforeLockout = (int)Number("LoginFailuresBeforeLockout", defaults.LoginFailuresBeforeLockout),
            LoginLockoutSeconds = (int)Number("LoginLockoutSeconds", defaults.LoginLockoutSeconds),
        };
    }

    public override string ToString() =>
        $"FileServerSettings {{ RootPath = {RootPath}, HttpUrl = {HttpUrl}, Ftp = {FtpAddress}:{FtpPort}, MaxUploadBytes = {MaxUploadBytes}, " +
        $"FtpAccounts = [{string.Join(", ", FtpAccounts)}] }}";
}
