/*
 * Tests the catalog's HTTP API end to end: accounts and sessions, publishing, rating, listing and
 * removing levels, and what is refused. Each test starts its own CatalogApiServer, so ids begin at
 * 1 and nothing carries over between tests. Most act through the API and then check the lists and
 * the levels directory as well, because a refusal must leave neither a row nor a file. Steps
 * within a test build on earlier ones, so their order matters.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using Zindral.Game.Online;
using static Zindral.Server.Tests.Catalog.CatalogApiServer;

namespace Zindral.Server.Tests.Catalog;

/// <summary>
/// xUnit doesn't run tests of one collection in parallel with each other.
/// </summary>
[Collection(CatalogServerCollection.Name)]
public class CatalogApiTests
{
    /// <summary>
    /// Serialises with default options, so the members of the anonymous objects become the JSON
    /// names unchanged.
    /// </summary>
    private static StringContent Json(object body) => JsonContent(System.Text.Json.JsonSerializer.Serialize(body));

    /// <summary>
    /// Takes raw text, for bodies that are deliberately incomplete.
    /// </summary>
    private static StringContent JsonContent(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// One long walk through the API. Later steps rely on the ids made before: Alice is user 1, Bob
    /// user 2, Castle level 1 and Tower level 2.
    /// </summary>
    [Theory, OnBothCatalogs]
    public async Task EveryRouteAnswersWithItsSuccessAndRefusalCodes(string store)
    {
        await using var server = await StartAsync(store);
        var alice = await server.RegisterAsync("Alice", "alice-pw");
        Assert.Equal(1, alice.UserId);
        // At six bits a character, 22 characters hold 132 bits, while 21 would hold only 126.
        Assert.True(alice.Token.Length >= 22); // at least 128 random bits
        // User names are unique whatever their case, so "ALICE" collides with "Alice".
        Assert.Equal(HttpStatusCode.Conflict, (await server.Http.PostAsJsonAsync(server.BaseUrl + "api/users", new { name = "ALICE", password = "x" })).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.SendAsync(HttpMethod.Post, "api/users", content: JsonContent("{\"name\":\"Bob\"}"))).StatusCode);

        var login = await server.Http.PostAsJsonAsync(server.BaseUrl + "api/sessions", new { name = "Alice", password = "alice-pw" });
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        var session = (await login.Content.ReadFromJsonAsync<CatalogApi.Session>(CatalogApi.Json))!;
        Assert.Equal(1, session.UserId);
        // A login opens a session of its own instead of handing out the one from registration
        // again.
        Assert.NotEqual(alice.Token, session.Token);
        Assert.DoesNotContain("alice-pw", await login.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.Unauthorized,
            (await server.Http.PostAsJsonAsync(server.BaseUrl + "api/sessions", new { name = "Alice", password = "wrong" })).StatusCode);

        // publishing: with the file, or name alone for a file sent before through Upload.php
        var published = await server.PublishAsync(alice.Token, "Castle", Level());
        Assert.Equal(HttpStatusCode.Created, published.StatusCode);
        // The path is made of the creator's id, the level name and ".txt", while the file on disk
        // is 1_Castle.lvl.
        Assert.Equal(new CatalogApi.Publication(1, "1_Castle.txt"), await published.Content.ReadFromJsonAsync<CatalogApi.Publication>(CatalogApi.Json));
        Assert.Equal(HttpStatusCode.BadRequest, (await server.PublishAsync(alice.Token, "Tower", null)).StatusCode); // no file, no row
        // The same publish by name succeeds once the file is there; the "1_" prefix is Alice's
        // user id.
        Assert.Equal(HttpStatusCode.OK, (await server.UploadPhpAsync(alice.Token, "1_Tower.lvl", Level())).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await server.PublishAsync(alice.Token, "Tower", null)).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.PublishAsync(alice.Token, "Ruin", Encoding.UTF8.GetBytes("not gzip"))).StatusCode);
        // Begins as valid gzip, but the 71,680 added bytes take it over the 65,536 allowed by
        // StartAsync, so size is what gets it refused.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.PublishAsync(alice.Token, "Big", Level(new string('x', 10)) .Concat(new byte[70 * 1024]).ToArray())).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await server.PublishAsync(alice.Token, "Bad:Name", Level())).StatusCode);
        // Newest first. The list also proves that the refused Ruin, Big and Bad:Name left no rows.
        Assert.Equal("Tower Castle", string.Join(" ", (await server.ListAsync("from=0&to=9&order=recent")).Select(l => l.name)));
        Assert.False(File.Exists(Path.Combine(server.LevelsDirectory, "1_Ruin.lvl")));

        // ratings: one per user and level, a later one replaces it
        var bob = await server.RegisterAsync("Bob");
        // The answer holds average and count. Bob's 5 gives (5, 1); Alice's 1 gives 6 / 2 = 3 from
        // 2; Bob's 3 replaces his 5, giving 4 / 2 = 2, still from 2. Had it been added as a third
        // rating, the result would be 9 / 3 = 3 from 3.
        Assert.Equal(await Rating(server, bob.Token, 1, 5), new CatalogApi.LevelRating(5, 1));
        Assert.Equal(await Rating(server, alice.Token, 1, 1), new CatalogApi.LevelRating(3, 2));
        Assert.Equal(await Rating(server, bob.Token, 1, 3), new CatalogApi.LevelRating(2, 2));
        Assert.Equal(HttpStatusCode.BadRequest, (await server.SendAsync(HttpMethod.Put, "api/levels/1/rating", bob.Token, Json(new { stars = 6 }))).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Put, "api/levels/99/rating", bob.Token, Json(new { stars = 4 }))).StatusCode);

        // renaming
        Assert.Equal(HttpStatusCode.Conflict, (await server.SendAsync(HttpMethod.Patch, "api/users/me", bob.Token, Json(new { name = "alice" }))).StatusCode);
        // A free name is accepted with the same token that was just refused "alice", which Alice
        // holds in another case.
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Patch, "api/users/me", bob.Token, Json(new { name = "Robert" }))).StatusCode);
        Assert.Equal("Robert", (await server.Http.GetFromJsonAsync<CatalogApi.User>(server.BaseUrl + "api/users/2", CatalogApi.Json))!.Name);

        // removal: only by the creator; the row, its ratings and its file go
        Assert.Equal(HttpStatusCode.Forbidden, (await server.SendAsync(HttpMethod.Delete, "api/levels/1", bob.Token)).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Delete, "api/levels/1", alice.Token)).StatusCode);
        // The second removal finds nothing, which shows that the first one took the row away.
        Assert.Equal(HttpStatusCode.NotFound, (await server.SendAsync(HttpMethod.Delete, "api/levels/1", alice.Token)).StatusCode);
        Assert.False(File.Exists(Path.Combine(server.LevelsDirectory, "1_Castle.lvl")));
        var bobsRating = await server.SendAsync(HttpMethod.Get, "api/levels/1/rating", bob.Token);
        // For a level the user has no rating on, stars is -1; Bob's 3 went with the level.
        Assert.Equal(-1, (await bobsRating.Content.ReadFromJsonAsync<CatalogApi.StarsGiven>(CatalogApi.Json))!.Stars);
        // Counted in the table itself, because ratings left behind by a removed level wouldn't
        // show in the lists.
        Assert.Equal(0, server.Service.Catalog.SQLExecuteReturnInt("SELECT COUNT(*) FROM USER_LEVEL_RATING WHERE ID_LEVEL = 1"));

        // the own list needs a token; a revoked token no longer works
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "api/levels?order=own")).StatusCode);
        Assert.Equal("Tower", Assert.Single(await server.ListAsync("order=own", alice.Token)).name);
        // Ends only the session of the token sent. The two requests after it use that same token
        // and must be turned away, even for ending the session again.
        Assert.Equal(HttpStatusCode.NoContent, (await server.SendAsync(HttpMethod.Delete, "api/sessions/current", alice.Token)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Get, "api/levels?order=own", alice.Token)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await server.SendAsync(HttpMethod.Delete, "api/sessions/current", alice.Token)).StatusCode);
        // An unknown order is a bad request rather than a missing login, although no token is
        // sent.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.SendAsync(HttpMethod.Get, "api/levels?order=best")).StatusCode);
    }

    private static async Task<CatalogApi.LevelRating> Rating(CatalogApiServer server, string token, int level, int stars)
    {
        var answer = await server.SendAsync(HttpMethod.Put, $"api/levels/{level}/rating", token, Json(new { stars }));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return (await answer.Content.ReadFromJsonAsync<CatalogApi.LevelRating>(CatalogApi.Json))!;
    }

    [Theory, OnBothCatalogs]
    public async Task ASecondDeviceWithoutATokenOrWithAnotherUsersTokenChangesNothingOfTheCreators(string store)
    {
        await using var server = await StartAsync(store);
        var alice = await server.RegisterAsync("Alice");
        var mallory = await server.RegisterAsync("Mallory");
        Assert.Equal(HttpStatusCode.Created, (await server.PublishAsync(alice.Token, "Castle", Level("alice's"))).StatusCode);
        // Kept to compare byte for byte at the end, since an overwritten file would still exist
        // under the same name.
        var original = File.ReadAllBytes(Path.Combine(server.LevelsDirectory, "1_Castle.lvl"));

        // Each entry is a function because a request message can be sent only once and every
        // attempt is made with several tokens. The checks below pick entries by index, so their
        // order must stay.
        var attempts = new (string what, Func<string?, Task<HttpResponseMessage>> call)[]
        {
            ("delete", token => server.SendAsync(HttpMethod.Delete, "api/levels/1", token)),
            ("rename", token => server.SendAsync(HttpMethod.Patch, "api/users/me", token, Json(new { name = "Alice2", userId = 1 }))),
            ("rate", token => server.SendAsync(HttpMethod.Put, "api/levels/1/rating", token, Json(new { stars = 1 }))),
            ("publish", token => server.PublishAsync(token ?? "", "Castle", Level("overwritten"))),
            ("upload", token => server.UploadPhpAsync(token, "1_Castle.lvl", Level("overwritten"))),
        };
        foreach (var (what, call) in attempts)
        {
            // The attempt's name is part of both tuples only so that a failure says which one it
            // was.
            Assert.Equal((what, HttpStatusCode.Unauthorized), (what, (await call(null)).StatusCode));
            Assert.Equal((what, HttpStatusCode.Unauthorized), (what, (await call("forged-token")).StatusCode));
        }
        // Deleting and uploading aim at what belongs to Alice, so a valid token of another user
        // gives Forbidden where a missing or unknown one gives Unauthorized.
        Assert.Equal(HttpStatusCode.Forbidden, (await attempts[0].call(mallory.Token)).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await attempts[4].call(mallory.Token)).StatusCode);
        // acting as the token's user whatever the body says: Mallory renames Mallory, publishes as Mallory
        Assert.Equal(HttpStatusCode.NoContent, (await attempts[1].call(mallory.Token)).StatusCode);
        // The same level name is no conflict, because the file name starts with the publisher's
        // id: this one becomes 2_Castle.
        Assert.Equal(HttpStatusCode.Created, (await attempts[3].call(mallory.Token)).StatusCode);

        Assert.Equal(original, File.ReadAllBytes(Path.Combine(server.LevelsDirectory, "1_Castle.lvl")));
        var levels = await server.ListAsync("order=old");
        // Oldest first. Mallory, now called Alice2, has a level of her own, and the first row
        // still belongs to Alice.
        Assert.Equal(["Alice Castle 1_Castle.txt", "Alice2 Castle 2_Castle.txt"], levels.Select(l => $"{l.author} {l.name} {l.path}"));
        Assert.Equal("Alice", (await server.Http.GetFromJsonAsync<CatalogApi.User>(server.BaseUrl + "api/users/1", CatalogApi.Json))!.Name);
        Assert.DoesNotContain("PASSWORD", await server.Http.GetStringAsync(server.BaseUrl + "api/users/1"), StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Follows two counters, failures per name and per address; all requests here come from one
    /// address. The window of ten minutes keeps failures from expiring during the test.
    /// </summary>
    [Theory, OnBothCatalogs]
    public async Task FailedLoginsAreLimitedPerNameAndPerAddress(string store)
    {
        await using var server = await StartAsync(store, s => s with { FailuresPerName = 3, FailuresPerAddress = 5, LoginWindow = TimeSpan.FromMinutes(10) });
        await server.RegisterAsync("Alice", "right");
        await server.RegisterAsync("Bob", "right");
        Task<HttpResponseMessage> Login(string name, string password) =>
            server.Http.PostAsJsonAsync(server.BaseUrl + "api/sessions", new { name, password });

        foreach (var spelling in new[] { "Alice", "ALICE", "alice" }) // one count whatever the case
            Assert.Equal(HttpStatusCode.Unauthorized, (await Login(spelling, "guess")).StatusCode);
        // The address stands at 3 failures of 5, so it is the name's limit that refuses this. The
        // refused try must not count as a failure itself, or the address would reach 5 before
        // Carol's attempt.
        var limited = await Login("Alice", "right"); // even the right password waits
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.True(int.Parse(limited.Headers.GetValues("Retry-After").Single()) > 0);

        // This success must not clear the address count, or the last check would get through.
        Assert.Equal(HttpStatusCode.OK, (await Login("Bob", "right")).StatusCode); // another name is not limited by Alice's
        Assert.Equal(HttpStatusCode.Unauthorized, (await Login("Bob", "guess")).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Login("Carol", "guess")).StatusCode);
        // Bob has one failure of his own, below the limit of 3. The address has three from Alice,
        // one from Bob and one from Carol.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Login("Bob", "right")).StatusCode); // the address has had its 5
    }

    /// <summary>
    /// Sends a publish request by hand over a raw socket, so that the connection can be cut in the
    /// middle of the file.
    /// </summary>
    [Theory, OnBothCatalogs]
    public async Task AnUploadKilledHalfWayLeavesNeitherRowNorFile(string store)
    {
        await using var server = await StartAsync(store);
        var alice = await server.RegisterAsync("Alice");
        // 30,000 random bytes become 40,000 Base64 characters, which gzip packs back to about 30
        // KB. That is below the upload limit, so size can't be the reason for a refusal, and large
        // enough that half of it ends well inside the file part.
        var level = Level(Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(30_000))); // ~30 KB that gzip can't shrink much
        const string boundary = "cut-here";
        // The name part comes first, so the server has the complete name and only part of the file
        // when the connection breaks.
        var head = $"--{boundary}\r\nContent-Disposition: form-data; name=\"name\"\r\n\r\nCastle\r\n" +
                   $"--{boundary}\r\nContent-Disposition: form-data; name=\"file\"; filename=\"Castle.lvl\"\r\n\r\n";
        var body = Encoding.UTF8.GetBytes(head).Concat(level).Concat(Encoding.UTF8.GetBytes($"\r\n--{boundary}--\r\n")).ToArray();
        var uri = new Uri(server.BaseUrl);
        using (var client = new TcpClient())
        {
            await client.ConnectAsync("127.0.0.1", uri.Port);
            var stream = client.GetStream();
            // Content-Length announces the whole body although only half follows, so the server is
            // still waiting for the rest at the cut.
            var request = $"POST /api/levels HTTP/1.1\r\nHost: 127.0.0.1\r\nAuthorization: Bearer {alice.Token}\r\n" +
                          $"Content-Type: multipart/form-data; boundary={boundary}\r\nContent-Length: {body.Length}\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
            await stream.WriteAsync(body.AsMemory(0, body.Length / 2));
            await stream.FlushAsync();
            // A linger time of zero makes the close at the end of this block send a reset instead
            // of an orderly end.
            client.Client.LingerState = new LingerOption(true, 0); // a reset, as a killed process leaves it
        }

        // the server has handled the cut when it answers the next request on a fresh connection
        Assert.Empty(await server.ListAsync("order=recent"));
        // The partial file may be removed slightly after the list is answered, so this polls for
        // up to ten seconds and leaves the verdict to the assertion below. Subdirectories are
        // searched too, so a temporary file there would count.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (Directory.EnumerateFiles(server.LevelsDirectory, "*", SearchOption.AllDirectories).Any() && DateTime.UtcNow < deadline)
            await Task.Delay(20);
        Assert.Empty(Directory.EnumerateFiles(server.LevelsDirectory, "*", SearchOption.AllDirectories));
        Assert.Empty(await server.ListAsync("order=own", alice.Token));
    }

    /// <summary>
    /// Covers characters barred from file names on Windows, control characters, invisible direction
    /// marks, a line separator, a byte order mark, a full-width slash and the replacement
    /// character.
    /// </summary>
    [Theory]
    [InlineData("quote\"d")]
    [InlineData("co:lon")]
    [InlineData("st*r")]
    [InlineData("nul\u0000l")]
    [InlineData("right-to-left \u202Eoverride")]
    [InlineData("isolate \u2067x\u2069")]
    [InlineData("line\u2028separator")]
    [InlineData("b\uFEFFom")]
    [InlineData("full\uFF0Fwidth")]
    [InlineData("replacement \uFFFD")]
    [InlineData("tab\tbed")]
    public async Task ANameOutsideTheOneNameRuleIsRefusedByTheCatalogAndTheFiles(string name)
    {
        await using var server = await StartAsync(Sqlite);
        var alice = await server.RegisterAsync("Alice");
        Assert.Equal(HttpStatusCode.BadRequest, (await server.PublishAsync(alice.Token, name, Level())).StatusCode);
        // The prefix is Alice's own id and her token is valid, so only the name can be the reason
        // for the refusal.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.UploadPhpAsync(alice.Token, "1_" + name + ".lvl", Level())).StatusCode);
        // User names fall under the same rule as level names.
        Assert.Equal(HttpStatusCode.BadRequest, (await server.Http.PostAsJsonAsync(server.BaseUrl + "api/users", new { name, password = "pw" })).StatusCode);
        Assert.Empty(Directory.EnumerateFiles(server.LevelsDirectory));
        Assert.Empty(await server.ListAsync("order=recent"));
    }

    /// <summary>
    /// The names are sent as raw bytes, because a .NET string turned into UTF-8 would have the
    /// broken parts replaced before they left the client.
    /// </summary>
    [Fact]
    public async Task NameBytesThatAreNotUtf8AreRefusedRatherThanReplaced()
    {
        await using var server = await StartAsync(Sqlite);
        var alice = await server.RegisterAsync("Alice");
        foreach (var bad in new byte[][] { [0xC3, 0x28], [0xFF], [0xED, 0xA0, 0x80] }) // broken sequence, never-UTF-8 byte, encoded surrogate
        {
            var form = new MultipartFormDataContent();
            var nameBytes = Encoding.ASCII.GetBytes("Castle").Concat(bad).ToArray();
            form.Add(new ByteArrayContent(nameBytes), CatalogApi.NamePart);
            form.Add(new ByteArrayContent(Level()), CatalogApi.FilePart, "level.lvl");
            Assert.Equal(HttpStatusCode.BadRequest, (await server.SendAsync(HttpMethod.Post, "api/levels", alice.Token, form)).StatusCode);
        }
        // A Cyrillic name is accepted, so the refusals above are about broken encoding and not
        // about characters beyond ASCII. Single also shows that none of the refused names left a
        // row.
        Assert.Equal(HttpStatusCode.Created, (await server.PublishAsync(alice.Token, "Замок 2", Level())).StatusCode);
        Assert.Equal("Замок 2", Assert.Single(await server.ListAsync("order=recent")).name);
    }
}
