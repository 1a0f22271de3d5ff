using System.Security.Cryptography;
using Microsoft.Extensions.Logging.Abstractions;
using Zindral.Game.Online;
using Zindral.Server.Catalog;
using Zindral.Server.FileServer;

namespace Zindral.Game.Tests.Online;

/// <summary>
/// The real level file server, in-process on 127.0.0.1, over a temporary root (one per test class),
/// with its embedded catalog (outside the root), whose sessions sign uploads.
/// </summary>
public sealed class LocalFileServer : IAsyncLifetime
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "zindral-server-" + Guid.NewGuid().ToString("N"));
    public FtpAccount Account { get; } = new("zindral", Convert.ToHexString(RandomNumberGenerator.GetBytes(12)), FtpAccess.LevelFiles);
    public FileServerEndpoints Endpoints { get; private set; } = null!;
    private FileServerHost? host;
    private readonly string catalogDirectory = Path.Combine(Path.GetTempPath(), "zindral-server-catalog-" + Guid.NewGuid().ToString("N"));
    private CatalogService? catalog;

    /// <summary>A new session token of <paramref name="user"/> on this server's catalog.</summary>
    public string TokenFor(int user) => catalog!.Sessions.Create(user);

    public string LevelsDirectory => Path.Combine(Root, FileServerHost.LevelsDirectoryName);

    /// <summary>The game's settings for this server.</summary>
    public OnlineSettings Settings => new()
    {
        UrlFtp = Endpoints.FtpUrl,
        FtpUser = Account.User,
        FtpPassword = Account.Password,
        ServerUrlNew = Endpoints.LevelsNewUrl,
        ServerUrl = Endpoints.LevelsNewUrl,
    };

    public async Task InitializeAsync()
    {
        host = new FileServerHost(new FileServerSettings
        {
            RootPath = Root,
            HttpUrl = "http://127.0.0.1:0",
            FtpPort = 0,
            FtpAccounts = [Account],
        }, catalog: catalog = CatalogService.Embedded(catalogDirectory, NullLogger.Instance));
        Endpoints = await host.StartAsync();
    }

    public async Task DisposeAsync()
    {
        if (host != null) await host.DisposeAsync();
        Directory.Delete(Root, recursive: true);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(catalogDirectory)) Directory.Delete(catalogDirectory, recursive: true);
    }
}
