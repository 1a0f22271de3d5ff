/*
 * Checks over real HTTP which files under the root's Promo and Ads folders the file server hands
 * out. InitializeAsync writes a small root, starts a host on a free port and works out the base
 * address; each theory row then asks for one path and compares status and media type. DisposeAsync
 * stops the host and removes the root.
 */
using System.Net;
using System.Security.Cryptography;
using Zindral.Server.FileServer;

namespace Zindral.Server.Tests.FileServer;

/// <summary>The root's "Promo" and "Ads" folders, served as they are.</summary>
public sealed class PublicFoldersTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance per theory row, so the random suffix gives each row a root of its
    /// own.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "zindral-public-" + Guid.NewGuid().ToString("N"));
    private readonly HttpClient http = new();
    private FileServerHost? host;
    private string baseUrl = "";

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(root, "Promo"));
        Directory.CreateDirectory(Path.Combine(root, "Ads"));
        File.WriteAllText(Path.Combine(root, "Promo", "Ads_EN.txt"), "1\n3\npromo.png\n\n");
        File.WriteAllText(Path.Combine(root, "Ads", "feed.json"), "{\"placements\": []}");
        File.WriteAllBytes(Path.Combine(root, "Ads", "secret.lvl"), [1, 2, 3]);
        host = new FileServerHost(new FileServerSettings
        {
            RootPath = root,
            HttpUrl = "http://127.0.0.1:0",
            FtpPort = 0,
            FtpAccounts = [new FtpAccount("levels", Convert.ToHexString(RandomNumberGenerator.GetBytes(12)), FtpAccess.LevelFiles)],
        });
        var endpoints = await host.StartAsync();
        baseUrl = new Uri(new Uri(endpoints.LevelsNewUrl), "/").AbsoluteUri;
    }

    public async Task DisposeAsync()
    {
        http.Dispose();
        // The host goes before the directory, so nothing is still serving from it when it is
        // deleted.
        if (host != null) await host.DisposeAsync();
        Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData("Promo/Ads_EN.txt", HttpStatusCode.OK, "text/plain")]
    [InlineData("Ads/feed.json?npa=1", HttpStatusCode.OK, "application/json")]
    [InlineData("Ads/secret.lvl", HttpStatusCode.NotFound, null)]     // only pictures, texts and feeds
    [InlineData("Ads/../Promo/Ads_EN.txt", HttpStatusCode.OK, "text/plain")] // normalised by the client: still inside
    [InlineData("Ads/%2e%2e/%2e%2e/etc/passwd", HttpStatusCode.NotFound, null)]
    [InlineData("Other/file.txt", HttpStatusCode.NotFound, null)]
    public async Task ThePublicFoldersServeTheirFilesAndNothingElse(string path, HttpStatusCode status, string? type)
    {
        var answer = await http.GetAsync(baseUrl + path);
        Assert.Equal(status, answer.StatusCode);
        if (type != null) Assert.Equal(type, answer.Content.Headers.ContentType?.MediaType);
    }
}
