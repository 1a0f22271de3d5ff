/*
 * Sends multipart uploads holding a level, its name and a picture, then checks what is served and
 * what lies on disk. UploadWithPicture builds the request by hand, including the bearer token. The
 * tests hold the server to one rule: an unacceptable picture is dropped without failing the level
 * it came with.
 */
using System.Net;
using static Zindral.Server.Tests.FileServer.FileServerFixture;

namespace Zindral.Server.Tests.FileServer;

/// <summary>A level's picture may travel with its upload; it is stored beside the level and served as image/png.</summary>
public class FileServerThumbnailTests(FileServerFixture server) : IClassFixture<FileServerFixture>
{
    /// <summary>
    /// Sixteen bytes are far too few for a whole image, so accepting them cannot depend on the
    /// picture being decodable.
    /// </summary>
    private static readonly byte[] Png = [137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82];

    private Task<HttpResponseMessage> UploadWithPicture(string levelName, byte[] picture)
    {
        var form = new MultipartFormDataContent
        {
            { new ByteArrayContent(GzipText("{}")), "levelData", levelName },
            { new StringContent(levelName), "levelName" },
            { new ByteArrayContent(picture), "thumbnail", Path.ChangeExtension(levelName, ".png") },
        };
        // The token is made for the number before the underscore, 5 for "5_My castle.lvl". A name
        // without an underscore would make the span's length -1 and throw.
        var creator = int.Parse(levelName.AsSpan(0, levelName.IndexOf('_')));
        var request = new HttpRequestMessage(HttpMethod.Post, server.Endpoints.LevelsNewUrl + "Upload.php") { Content = form };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", server.TokenFor(creator));
        return server.Http.SendAsync(request);
    }

    [Fact]
    public async Task APictureSentWithALevelIsServedBesideIt()
    {
        Assert.Equal(HttpStatusCode.OK, (await UploadWithPicture("5_My castle.lvl", Png)).StatusCode);
        var get = await server.Http.GetAsync(server.Endpoints.LevelsNewUrl + Uri.EscapeDataString("5_My castle") + ".png");
        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        Assert.Equal("image/png", get.Content.Headers.ContentType?.MediaType);
        Assert.Equal(Png, await get.Content.ReadAsByteArrayAsync());
    }

    [Theory]
    [InlineData("not a picture")]
    [InlineData("too large")]
    public async Task APictureThatIsNoSmallPngIsLeftOutAndTheLevelStoredAnyway(string what)
    {
        // The large picture keeps the accepted opening bytes and is 16 + 65536 = 65552 bytes long,
        // so size is the one thing wrong with it.
        var picture = what == "too large" ? [.. Png, .. new byte[64 * 1024]] : "GIF89a-----"u8.ToArray();
        Assert.Equal(HttpStatusCode.OK, (await UploadWithPicture("6_Tower.lvl", picture)).StatusCode);
        Assert.True(File.Exists(Path.Combine(server.LevelsDirectory, "6_Tower.lvl")));
        Assert.False(File.Exists(Path.Combine(server.LevelsDirectory, "6_Tower.png")));
        // A picture refused midway must not leave its dot-named temporary file behind either.
        Assert.Empty(Directory.GetFiles(server.LevelsDirectory, ".*.part"));
    }
}
