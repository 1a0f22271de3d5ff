/*
 * Runs the file server as an xUnit fixture: InitializeAsync starts it before the first test, tests
 * put content in place with Write, and DisposeAsync stops it and removes the root. BaseUrl is
 * empty until the start has finished.
 */
using System.Security.Cryptography;
using Zindral.Server.FileServer;

namespace Zindral.Game.Tests.Ads;

/// <summary>The real level file server on 127.0.0.1 over a temporary root whose "Promo" and "Ads" folders it serves.</summary>
public sealed class PublicFileServer : IAsyncLifetime
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "zindral-public-" + Guid.NewGuid().ToString("N"));
    private FileServerHost? host;

    /// <summary>The server's root address, "http://127.0.0.1:port/".</summary>
    public string BaseUrl { get; private set; } = "";

    public async Task InitializeAsync()
    {
        // Write doesn't create folders, so the public ones must exist before a test uses it.
        foreach (var folder in FileServerHost.PublicFolders) Directory.CreateDirectory(Path.Combine(Root, folder));
        // HTTP port 0 lets the system pick a free port, so the real address is known only from the
        // endpoints that StartAsync returns.
        host = new FileServerHost(new FileServerSettings
        {
            RootPath = Root,
            HttpUrl = "http://127.0.0.1:0",
            FtpPort = 0,
            FtpAccounts = [new FtpAccount("zindral", Convert.ToHexString(RandomNumberGenerator.GetBytes(12)), FtpAccess.LevelFiles)],
        });
        var endpoints = await host.StartAsync();
        // Keeps scheme, host and port but drops the levels path, and ends in a slash so that tests
        // can append a relative path.
        BaseUrl = new Uri(new Uri(endpoints.LevelsNewUrl), "/").AbsoluteUri;
    }

    public void Write(string path, string text) => File.WriteAllText(Path.Combine(Root, path), text);

    public void Write(string path, byte[] bytes) => File.WriteAllBytes(Path.Combine(Root, path), bytes);

    public async Task DisposeAsync()
    {
        // The server stops before its root is deleted, so it isn't still serving from it.
        if (host != null) await host.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }
}
