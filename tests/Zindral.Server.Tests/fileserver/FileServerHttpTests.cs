/*
 * Drives the level file server over HTTP: uploads go through the shared fixture, and the results
 * are checked both in the responses and in the folder on disk. The accepted cases show that bytes
 * are stored and served exactly as sent; the refused ones cover bad names, broken gzip, oversized
 * bodies and malformed forms. One fixture serves the whole class, so files left by one test are
 * still there for the next, and tests use different level names where that matters. xUnit runs the
 * tests of a class one after another, which the before-and-after file counts rely on.
 */
using System.Net;
using static Zindral.Server.Tests.FileServer.FileServerFixture;

namespace Zindral.Server.Tests.FileServer;

public class FileServerHttpTests(FileServerFixture server) : IClassFixture<FileServerFixture>
{
    [Fact]
    public async Task AnUploadedLevelIsServedByGetAndHeadAndAnotherUploadReplacesIt()
    {
        var first = GzipText("{\"level\":1}");
        var upload = await server.UploadAsync("42_Castle.lvl", first);
        Assert.Equal(HttpStatusCode.OK, upload.StatusCode);
        // Comparing raw bytes shows that the gzip stream is kept as sent, not unpacked or packed
        // again.
        Assert.Equal(first, File.ReadAllBytes(Path.Combine(server.LevelsDirectory, "42_Castle.lvl")));

        var get = await server.Http.GetAsync(server.Endpoints.LevelsNewUrl + "42_Castle.lvl");
        Assert.Equal(HttpStatusCode.OK, get.StatusCode);
        Assert.Equal("application/octet-stream", get.Content.Headers.ContentType?.MediaType);
        Assert.Equal(first, await get.Content.ReadAsByteArrayAsync());

        var head = await server.Http.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.Endpoints.LevelsNewUrl + "42_Castle.lvl"));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
        // HEAD has to announce the full length although it carries no body.
        Assert.Equal(first.Length, head.Content.Headers.ContentLength);

        // Different in both content and length from the first upload, so a stale or partly
        // overwritten file would show in the comparison.
        var second = GzipText("{\"level\":2, \"longer\": true}");
        Assert.Equal(HttpStatusCode.OK, (await server.UploadAsync("42_Castle.lvl", second)).StatusCode);
        Assert.Equal(second, await server.Http.GetByteArrayAsync(server.Endpoints.LevelsNewUrl + "42_Castle.lvl"));
        // A replaced level must not leave a temporary .part file behind.
        Assert.Empty(Directory.GetFiles(server.LevelsDirectory, "*.part"));
    }

    [Fact]
    public async Task LevelNamesWithSpacesAndOtherScriptsTravelPercentEncoded()
    {
        var body = GzipText("{}");
        Assert.Equal(HttpStatusCode.OK, (await server.UploadAsync("7_Мой замок-2.lvl", body)).StatusCode);
        // EscapeDataString turns the space into %20 and each Cyrillic letter into its UTF-8 bytes
        // in percent form; the server has to decode these back to the name given at upload.
        Assert.Equal(body, await server.Http.GetByteArrayAsync(server.Endpoints.LevelsNewUrl + Uri.EscapeDataString("7_Мой замок-2") + ".lvl"));
    }

    /// <summary>
    /// The slashes in the last two rows are written as %2F because a plain ../ would be folded away
    /// by the client's Uri before sending. A wrong extension and a climb out of the folder get the
    /// same 404 as a missing file.
    /// </summary>
    [Theory]
    [InlineData("GET", "nothing_here.lvl")]
    [InlineData("HEAD", "nothing_here.lvl")]
    [InlineData("GET", "42_Castle.txt")]
    [InlineData("GET", "%2E%2E%2FFriends_eng.txt")]
    [InlineData("GET", "..%2F..%2Fetc%2Fpasswd")]
    public async Task AFileThatIsNotThereIsNotFound(string method, string path)
    {
        var response = await server.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), server.Endpoints.LevelsNewUrl + path));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task OnlyLevelAndTextFilesAreServedAndNeverDotFiles()
    {
        File.WriteAllText(Path.Combine(server.LevelsDirectory, "9_Old.txt"), "old");
        // The refused files really exist on disk, so their 404 comes from the serving rule and not
        // from absence.
        File.WriteAllText(Path.Combine(server.LevelsDirectory, "notes.json"), "{}");
        // The extension is an allowed one here, which leaves the leading dot as the reason for
        // refusal.
        File.WriteAllText(Path.Combine(server.LevelsDirectory, ".1_Hidden.lvl"), "half");
        Assert.Equal("old", await server.Http.GetStringAsync(server.Endpoints.LevelsNewUrl + "9_Old.txt"));
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync(server.Endpoints.LevelsNewUrl + "notes.json")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.Http.GetAsync(server.Endpoints.LevelsNewUrl + ".1_Hidden.lvl")).StatusCode);
    }

    [Theory]
    [InlineData("../42_Castle.lvl")]
    [InlineData("42_../../Castle.lvl")]
    [InlineData("42_a/b.lvl")]
    [InlineData("42_a\\b.lvl")]
    [InlineData("/tmp/42_Castle.lvl")]
    [InlineData("42_Castle.txt")]
    [InlineData("42_Castle.lvl.sh")]
    [InlineData("Castle.lvl")]
    [InlineData("x_Castle.lvl")]
    [InlineData("0_Castle.lvl")]
    [InlineData("042_Castle.lvl")]
    [InlineData("-42_Castle.lvl")]
    [InlineData("99999999999_Castle.lvl")]
    [InlineData("42_.lvl")]
    [InlineData("42_Cas\ntle.lvl")]
    [InlineData("42_Castle:stream.lvl")]
    [InlineData("")]
    public async Task UploadsUnderAnyOtherNameAreRefusedAndStoreNothing(string name)
    {
        // Counts the whole root and not just the levels folder, so a name that climbed into a
        // neighbouring folder would show as well.
        var before = Directory.GetFileSystemEntries(server.Root, "*", SearchOption.AllDirectories).Length;
        // The file part gets a name of the accepted form, so the refusal has to come from the name
        // under test.
        var response = await server.UploadAsync(name, GzipText("{}"), partFileName: "1_Part.lvl");
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(before, Directory.GetFileSystemEntries(server.Root, "*", SearchOption.AllDirectories).Length);
    }

    public static TheoryData<string, byte[]> NotGzip()
    {
        var whole = GzipText(new string('x', 5000) + "level");
        // Cloned because the checksum is spoiled in place while other rows still slice the intact
        // stream.
        var badCrc = (byte[])whole.Clone();
        // A gzip stream ends in eight bytes, four of CRC-32 and then four of length. The sixth
        // byte from the end lies in the CRC, so the data still unpacks and just the checksum
        // disagrees.
        badCrc[^6] ^= 0x55;
        return new TheoryData<string, byte[]>
        {
            { "plain text", "{\"level\":{}}"u8.ToArray() },
            { "empty", [] },
            { "cut off before the trailer", whole[..^8] },
            { "cut off in the middle", whole[..(whole.Length / 2)] },
            { "wrong checksum", badCrc },
            { "gzip magic only", [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 3, 1, 2, 3, 4, 5, 6, 7, 8, 9] },
        };
    }

    [Theory]
    [MemberData(nameof(NotGzip))]
    public async Task ABodyThatIsNotOneWholeGzipStreamIsRefused(string what, byte[] body)
    {
        // Gives each case a file name of its own, such as 5_wrong-checksum.lvl, so the check for a
        // missing file cannot be upset by another case.
        var name = "5_" + what.Replace(' ', '-') + ".lvl";
        var response = await server.UploadAsync(name, body);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.False(File.Exists(Path.Combine(server.LevelsDirectory, name)));
    }

    [Theory]
    [InlineData(UploadLimit + 1)]
    [InlineData(UploadLimit * 4)]
    public async Task ALevelFileOverTheLimitIsRefusedAndTheOldFileStays(long size)
    {
        var old = GzipText("old");
        // The status is not checked here; if this upload failed, the final read of the file would
        // fail the test.
        await server.UploadAsync("6_Big.lvl", old);
        var big = GzipOfSize((int)size);
        try
        {
            var response = await server.UploadAsync("6_Big.lvl", big);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        }
        catch (HttpRequestException e) when (e.InnerException is IOException)
        {
            // The refusal can reach the sender while it still writes the body: the server has
            // answered and hung up, and the sender sees the connection closed instead.
        }
        // Runs whether the refusal arrived as a 413 or as a dropped connection: either way the
        // earlier file must be untouched.
        Assert.Equal(old, File.ReadAllBytes(Path.Combine(server.LevelsDirectory, "6_Big.lvl")));
    }

    [Fact]
    public async Task AFileJustUnderTheLimitIsStored()
    {
        var body = GzipOfSize((int)UploadLimit - 1024);
        // Guards the test's own input: the body must lie within the last 1024 bytes up to the
        // limit, otherwise a pass or a failure would say nothing about the edge.
        Assert.InRange(body.Length, UploadLimit - 1024, UploadLimit);
        Assert.Equal(HttpStatusCode.OK, (await server.UploadAsync("6_Edge.lvl", body)).StatusCode);
    }

    [Fact]
    public async Task AFormWithoutBothPartsOrAnotherMethodIsRefused()
    {
        var url = server.Endpoints.LevelsNewUrl + "Upload.php";
        var onlyName = new MultipartFormDataContent { { new StringContent("8_x.lvl"), "levelName" } };
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.PostAsync(url, onlyName)).StatusCode);

        // The part carries 8_x.lvl as its file name, yet the form is refused: that name does not
        // stand in for the levelName field.
        var onlyFile = new MultipartFormDataContent { { new ByteArrayContent(GzipText("{}")), "levelData", "8_x.lvl" } };
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.PostAsync(url, onlyFile)).StatusCode);

        // Both fields are present here, but the encoding is not multipart, and that alone must be
        // enough for a 400.
        var urlEncoded = new FormUrlEncodedContent([new("levelName", "8_x.lvl"), new("levelData", "x")]);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.PostAsync(url, urlEncoded)).StatusCode);

        // A 405 and not a 404 shows that Upload.php is matched as the upload address before any
        // file lookup.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await server.Http.GetAsync(url)).StatusCode);
        Assert.False(File.Exists(Path.Combine(server.LevelsDirectory, "8_x.lvl")));
    }
}
