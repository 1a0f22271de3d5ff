/*
 * Requests paths under the server's root address and checks status and media type, with a file of
 * known content behind each name that is meant to exist.
 */
using System.Net;

namespace Zindral.Server.Tests.FileServer;

/// <summary>The root's "Promo" and "Ads" folders, served as they are.</summary>
public sealed class PublicFoldersTests(FileServerFixture server) : IClassFixture<FileServerFixture>
{
    [Theory]
    [InlineData("Promo/Ads_EN.txt", HttpStatusCode.OK, "text/plain")]
    [InlineData("Ads/feed.json?npa=1", HttpStatusCode.OK, "application/json")]
    [InlineData("Ads/secret.lvl", HttpStatusCode.NotFound, null)]            // only pictures, texts and feeds
    [InlineData("Ads/../Promo/Ads_EN.txt", HttpStatusCode.OK, "text/plain")] // normalised by the client: still inside
    [InlineData("Ads/%2e%2e/%2e%2e/etc/passwd", HttpStatusCode.NotFound, null)]
    [InlineData("Other/file.txt", HttpStatusCode.NotFound, null)]
    public async Task ThePublicFoldersServeTheirFilesAndNothingElse(string path, HttpStatusCode status, string? type)
    {
        // Written anew for each row, so no row depends on another having run. WriteAllText does
        // not create folders, so Promo and Ads must already exist under the root.
        File.WriteAllText(Path.Combine(server.Root, "Promo", "Ads_EN.txt"), "1\n3\npromo.png\n\n");
        File.WriteAllText(Path.Combine(server.Root, "Ads", "feed.json"), "{\"placements\": []}");
        // The file is really there, so its 404 is due to its type.
        File.WriteAllBytes(Path.Combine(server.Root, "Ads", "secret.lvl"), [1, 2, 3]);
        // Resolving "/" against the levels address keeps scheme, host and port and drops the path,
        // which leaves a base ending in a slash.
        var baseUrl = new Uri(new Uri(server.Endpoints.LevelsNewUrl), "/").AbsoluteUri;
        var answer = await server.Http.GetAsync(baseUrl + path);
        Assert.Equal(status, answer.StatusCode);
        if (type != null) Assert.Equal(type, answer.Content.Headers.ContentType?.MediaType);
    }
}
