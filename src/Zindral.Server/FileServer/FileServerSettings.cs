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

    /// <summary>
    /// Reads the "FileServer" section (Root, Http, FtpAddress, FtpPort, MaxUploadBytes,
    /// MaxExpandedBytes, FtpUser, FtpPassword, FriendsUser, FriendsPassword); the environment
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
        };
    }

    public override string ToString() =>
        $"FileServerSettings {{ RootPath = {RootPath}, HttpUrl = {HttpUrl}, Ftp = {FtpAddress}:{FtpPort}, MaxUploadBytes = {MaxUploadBytes}, " +
        $"FtpAccounts = [{string.Join(", ", FtpAccounts)}] }}";
}
