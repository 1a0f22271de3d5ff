/*
 * Starts the built server as a child process and tests it from outside, through its HTTP
 * endpoints, console output and exit code. Start prepares the environment and arguments, and Serve
 * adds the usual ones for the full server. Tests that need a running server read its standard
 * output until the line that announces the address, talk to that address, and kill the process in
 * a finally block. The last test expects the process to refuse to start and end by itself.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using Zindral.Game.Online;

namespace Zindral.Server.Tests.Catalog;

/// <summary>The catalog as `zindral-server serve` and `zindral-server catalog serve` run it: a process of its own, reached only over HTTP.</summary>
[Collection(CatalogServerCollection.Name)]
public sealed class ServeProcessTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "zindral-serve-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Port 0 lets the system pick free ports, so runs do not collide; the real address is known
    /// only from the server's output.
    /// </summary>
    private Process Serve(Dictionary<string, string> environment) =>
        Start(environment, "serve", "--root", Path.Combine(directory, "root"), "--http", "http://127.0.0.1:0", "--ftp-port", "0");

    private Process Start(Dictionary<string, string> environment, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The server assembly is looked up beside the test assembly and run through the dotnet
        // host, so it must be in the test output directory.
        foreach (var arg in (string[])[Path.Combine(AppContext.BaseDirectory, "zindral-server.dll"), .. arguments])
            start.ArgumentList.Add(arg);
        start.Environment["ZINDRAL_CATALOG_DATA"] = Path.Combine(directory, "data");
        // The child inherits the environment of the test run; setting this here keeps a store
        // chosen there from leaking in.
        start.Environment["ZINDRAL_CATALOG_STORE"] = "";
        start.Environment["ZINDRAL_FTP_USER"] = "levels";
        start.Environment["ZINDRAL_FTP_PASSWORD"] = Guid.NewGuid().ToString("N");
        // Applied last, so a test's own values win over the defaults above, as when the MariaDB
        // test replaces the store.
        foreach (var (key, value) in environment) start.Environment[key] = value;
        return Process.Start(start)!;
    }

    [Fact]
    public async Task TwoDevicesSeeEachOthersLevelsThroughTheServerProcess()
    {
        using var server = Serve([]);
        try
        {
            string? line;
            // ReadLineAsync gives null once the output closes, so a server that dies early ends
            // the loop and fails the assertion below instead of spinning.
            while ((line = await server.StandardOutput.ReadLineAsync()) != null && !line.StartsWith("levels: ", StringComparison.Ordinal)) { }
            Assert.NotNull(line);
            var catalog = line.Split("catalog: ")[1].Split(' ')[0]; // ".../api/"
            var baseUrl = catalog[..^"api/".Length];

            using var first = new HttpClient();
            var alice = (await (await first.PostAsJsonAsync(baseUrl + "api/users", new { name = "Alice", password = "pw" })).Content
                .ReadFromJsonAsync<CatalogApi.Session>(CatalogApi.Json))!;
            var form = new MultipartFormDataContent { { new StringContent("Castle"), "name" }, { new ByteArrayContent(CatalogApiServer.Level()), "file", "c.lvl" } };
            var publish = new HttpRequestMessage(HttpMethod.Post, baseUrl + "api/levels") { Content = form };
            // The token goes on this one request and not on the client's default headers.
            publish.Headers.Authorization = new("Bearer", alice.Token);
            Assert.Equal(HttpStatusCode.Created, (await first.SendAsync(publish)).StatusCode);

            using var second = new HttpClient(); // another device: no account, no token
            var levels = await second.GetFromJsonAsync<List<OnlineLevelAttributes>>(baseUrl + "api/levels?order=recent", CatalogApi.Json);
            Assert.Equal("Castle by Alice", $"{Assert.Single(levels!).name} by {levels![0].author}");
            // The file name joins the creator's id and the level name, and the bytes must come
            // back exactly as published.
            Assert.Equal(CatalogApiServer.Level(), await second.GetByteArrayAsync(baseUrl + "Levels/New/1_Castle.lvl"));
            Assert.Equal(HttpStatusCode.Unauthorized, (await second.DeleteAsync(baseUrl + "api/levels/1")).StatusCode);
        }
        finally
        {
            // Disposing a Process does not stop it. The kill and the wait must finish before
            // Dispose deletes the directory the server is using.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task TheCatalogAloneRegistersLogsInAndListsLevels()
    {
        using var server = Start([], "catalog", "serve", "--http", "http://127.0.0.1:0", "--root", Path.Combine(directory, "root"));
        try
        {
            string? line;
            while ((line = await server.StandardOutput.ReadLineAsync()) != null && !line.StartsWith("catalog: ", StringComparison.Ordinal)) { }
            Assert.NotNull(line);
            // Here the address is the whole rest of the line, unlike the line of the full server,
            // where more text may surround it.
            var api = line["catalog: ".Length..]; // "http://127.0.0.1:PORT/api/"
            Assert.StartsWith("http://127.0.0.1:", api);

            using var client = new HttpClient();
            var credentials = new { name = "Alice", password = "pw" };
            Assert.Equal(HttpStatusCode.Created, (await client.PostAsJsonAsync(api + "users", credentials)).StatusCode);
            var login = await client.PostAsJsonAsync(api + "sessions", credentials);
            Assert.Equal(HttpStatusCode.OK, login.StatusCode);
            Assert.False(string.IsNullOrEmpty((await login.Content.ReadFromJsonAsync<CatalogApi.Session>(CatalogApi.Json))!.Token));
            // The data directory is new for this test and nothing was published, so the list is
            // empty but still valid JSON.
            Assert.Empty((await client.GetFromJsonAsync<List<OnlineLevelAttributes>>(api + "levels?order=recent", CatalogApi.Json))!);
            // Only the API: the level file doors stay with serve.
            Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(api[..^"api/".Length] + "Levels/New/1_Castle.lvl")).StatusCode);
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
        }
    }

    [Theory]
    [InlineData("serve --ftp-port 0")]
    [InlineData("catalog serve")]
    public async Task ACatalogOnMariaDbWithoutItsPasswordDoesNotStart(string command)
    {
        // The command row is split at spaces into separate arguments: "serve --ftp-port 0" becomes
        // three. The password is set to empty explicitly, so one inherited from the test run can't
        // let the server start.
        using var server = Start(new() { ["ZINDRAL_CATALOG_STORE"] = "mariadb", ["ZINDRAL_DB_USER"] = "zindral_game", ["ZINDRAL_DB_PASSWORD"] = "" },
            [.. command.Split(' '), "--root", Path.Combine(directory, "root"), "--http", "http://127.0.0.1:0"]);
        // This completes when the process closes its error stream, so it also waits for the
        // refusal. Reading before WaitForExitAsync keeps a full pipe from blocking the child.
        var error = await server.StandardError.ReadToEndAsync();
        await server.WaitForExitAsync();
        Assert.Equal(2, server.ExitCode);
        Assert.Contains("zindral-server: error: the catalog can't start: the catalog account zindral_game has no password", error);
    }

    public void Dispose()
    {
        // The server may refuse to start before it creates anything, so the directory need not
        // exist.
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
    }
}
