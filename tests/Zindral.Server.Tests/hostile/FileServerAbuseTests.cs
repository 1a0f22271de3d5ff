/*
 * Runs the level file server and the catalog on loopback sockets and checks that misuse by one
 * client neither stops them nor shuts other addresses out. The tests do not share a server, so a
 * lockout or a used-up limit in one cannot change the result of another. Raw sockets play the idle
 * or guessing clients, HttpClient plays the uploads and downloads, and HeldContent freezes an
 * upload half-way so that a second one can overlap it. Where a test makes its own root directory,
 * the host is stopped before that directory is deleted.
 */
using System.Net;
using System.Net.Sockets;
using Zindral.Server.FileServer;
using Zindral.Server.Tests.FileServer;
using static Zindral.Server.Tests.FileServer.FileServerFixture;

namespace Zindral.Server.Tests.Hostile;

/// <summary>Attacks on the level file server: floods, races, bounces and guessing, against real sockets.</summary>
public class FileServerAbuseTests
{
    private static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.1");
    private static readonly IPAddress Player = IPAddress.Parse("127.0.0.2");

    /// <summary>
    /// The same flood is aimed at either door, and afterwards both doors are tried from the other
    /// address, so a flood on HTTP must not block FTP logins and the reverse.
    /// </summary>
    [Theory]
    [InlineData("http")]
    [InlineData("ftp")]
    public async Task IdleConnectionsBeyondTheDescriptorLimitNeitherStopTheServerNorLockOutOthers(string door)
    {
        // The limit of 400 descriptors is below the 600 connections opened next, so the server
        // cannot simply keep them all and has to turn some away.
        await using var server = await ServerProcess.StartAsync(descriptorLimit: 400);
        File.WriteAllBytes(Path.Combine(server.Root, "New", "1_Served.lvl"), GzipText("served"));

        var held = await RawClients.HoldIdleAsync(Attacker, door == "http" ? server.HttpPort : server.FtpPort, 600);
        try
        {
            // The five-second limit turns a server that is alive but no longer answers into a
            // failure instead of a hanging test.
            var (status, body) = await RawClients.GetAsync(Player, server.HttpPort, "/Levels/New/1_Served.lvl", TimeSpan.FromSeconds(5));
            Assert.Equal(200, status);
            // The comparison is on the compressed bytes, so it also shows that the file is served
            // as stored, without being unpacked.
            Assert.Equal(GzipText("served"), body);
            using var ftp = await RawClients.FtpSession.OpenAsync(server.FtpPort, Player);
            Assert.StartsWith("230", await ftp.LoginAsync(server.FtpUser, server.FtpPassword));
            Assert.False(server.HasExited, server.Output);
        }
        finally
        {
            // The sockets stay open until the checks are over, because closing them earlier would
            // free the descriptors whose shortage is being tested.
            foreach (var socket in held) socket.Dispose();
        }
    }

    [Theory]
    [InlineData("http")]
    [InlineData("ftp")]
    public async Task AConnectionThatSendsNothingIsClosed(string door)
    {
        var root = Path.Combine(Path.GetTempPath(), "zindral-files-" + Guid.NewGuid().ToString("N"));
        // The host lives in its own block so that it is disposed, and its sockets and files
        // released, before the root is deleted below.
        await using (var host = new FileServerHost(new FileServerSettings
        {
            RootPath = root, HttpUrl = "http://127.0.0.1:0", FtpPort = 0, IdleTimeoutSeconds = 1,
            FtpAccounts = [new FtpAccount("levels", "pw", FtpAccess.LevelFiles)],
        }))
        {
            var endpoints = await host.StartAsync();
            // Assert.Single both checks that one connection was made and returns it, so the using
            // closes it at the end.
            using var idle = Assert.Single(await RawClients.HoldIdleAsync(Attacker, door == "http" ? endpoints.HttpPort : endpoints.FtpPort, 1));
            var buffer = new byte[4096];
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // The FTP door greets first; then both doors must hang up on their own.
            while (await idle.ReceiveAsync(buffer, SocketFlags.None).WaitAsync(TimeSpan.FromSeconds(10)) > 0) { }
            // A receive of 0 bytes means the server closed the connection. With a timeout of 1
            // second, the lower bound of 0.5 shows that the close came from waiting and was not an
            // instant refusal.
            Assert.InRange(watch.Elapsed.TotalSeconds, 0.5, 10);
        }
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task DownloadsDuringUploadsOfTheSameNameAreAlwaysOneWholeVersion()
    {
        await using var server = new FileServerFixture();
        // Made by hand rather than injected by xUnit, so the test itself has to call
        // InitializeAsync before Endpoints and Catalog can be used.
        await server.InitializeAsync();
        // Versions of distinct lengths, so that a body of one length with another's bytes shows too.
        var versions = Enumerable.Range(1, 6).Select(i => GzipOfSize(i * 30_000)).ToArray();
        // The first version must be in place before the downloads start, since a 404 would be
        // counted as a torn download.
        Assert.Equal(HttpStatusCode.OK, (await server.UploadAsync("3_Race.lvl", versions[0])).StatusCode);
        var url = server.Endpoints.LevelsNewUrl + "3_Race.lvl";
        using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(1.5));

        // Each uploader starts at its own version and cycles through the six: uploader 2 sends
        // indexes 2, 3, 4, 5, 0 and so on. Different versions therefore overlap under one name.
        var uploads = Enumerable.Range(0, 4).Select(u => Task.Run(async () =>
        {
            for (var i = u; !stop.IsCancellationRequested; i++)
            {
                try
                {
                    // The status is not checked, because a refused upload leaves the earlier
                    // version in place and the downloads must still be whole.
                    await server.UploadAsync("3_Race.lvl", versions[i % versions.Length]);
                }
                catch (HttpRequestException)
                {
                    // an upload beyond the address's share may be cut off: only the downloads count here
                }
            }
        }));
        // Six download tasks change both counters, hence Interlocked. The plain reads at the end
        // are correct because WhenAll has waited for those tasks.
        var torn = 0;
        var served = 0;
        var downloads = Enumerable.Range(0, 6).Select(_ => Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var response = await server.Http.GetAsync(url);
                var body = await response.Content.ReadAsByteArrayAsync();
                // A body counts as whole only when it equals one version byte for byte; a mixture
                // of two versions or a cut-off one matches none. An exception here is not caught,
                // so it fails the test through WhenAll.
                if (response.StatusCode != HttpStatusCode.OK || !versions.Any(v => v.AsSpan().SequenceEqual(body))) Interlocked.Increment(ref torn);
                Interlocked.Increment(ref served);
            }
        }));
        await Task.WhenAll(uploads.Concat(downloads));

        // Without a minimum number of downloads, a server that hardly answered would pass with no
        // torn body seen.
        Assert.True(served > 20, $"only {served} downloads");
        Assert.Equal(0, torn);
    }

    /// <summary>
    /// The last two numbers of PORT form the port: 4 * 256 + 1 = 1025, the same port the EPRT case
    /// names. One case gives a foreign address and two give the client's own, and all must be
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("PORT 127,0,0,2,4,1")]
    [InlineData("PORT 127,0,0,1,4,1")]
    [InlineData("EPRT |1|127.0.0.1|1025|")]
    public async Task ActiveModeIsRefusedSoTheServerNeverConnectsOut(string command)
    {
        await using var server = new FileServerFixture();
        await server.InitializeAsync();
        using var ftp = await RawClients.FtpSession.OpenAsync(server.Endpoints.FtpPort);
        Assert.StartsWith("230", await ftp.LoginAsync(server.Friends.User, server.Friends.Password));
        Assert.StartsWith("502", await ftp.SendAsync(command));
        // The passive reply shows that the refusal left the session logged in and usable.
        Assert.StartsWith("227", await ftp.SendAsync("PASV"));
    }

    [Fact]
    public async Task WrongPasswordsInARowLockTheAddressOutAndTheRefusalNamesIt()
    {
        var log = new ListLogger();
        // The account's real password is needed later, to show that a locked address is refused
        // even when it guesses right.
        var account = new FtpAccount("levels", "right-password", FtpAccess.LevelFiles);
        var root = Path.Combine(Path.GetTempPath(), "zindral-files-" + Guid.NewGuid().ToString("N"));
        await using (var host = new FileServerHost(new FileServerSettings
        {
            RootPath = root, HttpUrl = "http://127.0.0.1:0", FtpPort = 0, FtpAccounts = [account],
            LoginFailuresBeforeLockout = 3, LoginLockoutSeconds = 60,
        }, log.Factory()))
        {
            var endpoints = await host.StartAsync();
            using (var ftp = await RawClients.FtpSession.OpenAsync(endpoints.FtpPort))
            {
                // Three failures reach LoginFailuresBeforeLockout, so the fourth attempt gets 421
                // instead of 530 although its password is correct.
                for (var i = 0; i < 3; i++) Assert.StartsWith("530", await ftp.LoginAsync("levels", "guess" + i));
                Assert.StartsWith("421", await ftp.LoginAsync("levels", "right-password"));
            }
            // A new connection from the same address meets the same lockout, so reconnecting does
            // not reset the count; the lockout of 60 seconds outlasts the test.
            using (var again = await RawClients.FtpSession.OpenAsync(endpoints.FtpPort))
                Assert.StartsWith("421", await again.LoginAsync("levels", "right-password"));
            // The other address still logs in with the same account, which shows that the lock is
            // on the address and not on the account.
            using (var other = await RawClients.FtpSession.OpenAsync(endpoints.FtpPort, Player))
                Assert.StartsWith("230", await other.LoginAsync("levels", "right-password"));
        }
        Directory.Delete(root, recursive: true);
        Assert.Contains(log.Lines, l => l.Contains("refused FTP login as levels from 127.0.0.1"));
    }

    [Fact]
    public async Task AnAddressCarriesOnlyAFewUploadsAtOnce()
    {
        var root = Path.Combine(Path.GetTempPath(), "zindral-files-" + Guid.NewGuid().ToString("N"));
        // The catalog directory is a sibling of the root, not inside it, so it needs its own
        // delete at the end.
        var catalog = Zindral.Server.Catalog.CatalogService.Embedded(root + "-catalog", Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        await using var host = new FileServerHost(new FileServerSettings
        {
            RootPath = root, HttpUrl = "http://127.0.0.1:0", FtpPort = 0, MaxUploadsPerAddress = 1,
        }, catalog: catalog);
        var endpoints = await host.StartAsync();
        using var http = new HttpClient();
        // The session belongs to user 4, matching the "4_" that both level names start with.
        http.DefaultRequestHeaders.Authorization = new("Bearer", catalog.Sessions.Create(4));
        var url = endpoints.LevelsNewUrl + "Upload.php";
        // The name field goes before the file, so it has been written in full by the time a held
        // file body stops.
        MultipartFormDataContent Form(string name, HttpContent body) => new() { { new StringContent(name), "levelName" }, { body, "levelData", name } };

        // A held upload that reached the handler refuses the next one; one that met a quick upload
        // still in the handler was refused itself, and the round is tried again.
        for (var round = 0; round < 20; round++)
        {
            var release = new TaskCompletionSource();
            var started = new TaskCompletionSource();
            var held = http.PostAsync(url, Form("4_Slow.lvl", new HeldContent(GzipText("slow"), started, release.Task)));
            // This only says that the first bytes were flushed by the client, not that the server
            // is already handling the upload, which is why the rounds exist.
            await started.Task;
            var second = await http.PostAsync(url, Form("4_Quick.lvl", new ByteArrayContent(GzipText("quick"))));
            // The held upload must be released before it is awaited, or its body would never end
            // and the test would wait forever.
            release.SetResult();
            var first = await held;
            if (second.StatusCode == HttpStatusCode.OK) continue;
            Assert.Equal(HttpStatusCode.ServiceUnavailable, second.StatusCode);
            Assert.Equal(HttpStatusCode.OK, first.StatusCode);
            // The host is stopped and the pooled SQLite connections are closed first, as either
            // could still hold files in the directories being deleted.
            await host.StopAsync();
            Directory.Delete(root, recursive: true);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(root + "-catalog", recursive: true);
            return;
        }
        Assert.Fail("no upload was ever refused while another was held");
    }

    [Fact]
    public async Task TheCatalogAloneKeepsPlacesForOtherAddressesWhileOneHoldsManyConnections()
    {
        var root = Path.Combine(Path.GetTempPath(), "zindral-files-" + Guid.NewGuid().ToString("N"));
        var catalog = Zindral.Server.Catalog.CatalogService.Embedded(root + "-catalog", Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        var host = new Zindral.Server.Catalog.CatalogHost(catalog,
            new FileServerSettings { RootPath = root, HttpUrl = "http://127.0.0.1:0", MaxHttpConnections = 8 },
            Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance);
        var port = new Uri(await host.StartAsync()).Port;
        // Forty connections against a limit of 8 would fill the server five times over if one
        // address could take all the places.
        var held = await RawClients.HoldIdleAsync(Attacker, port, 40);
        try
        {
            var (status, _) = await RawClients.GetAsync(Player, port, "/api/levels?order=recent", TimeSpan.FromSeconds(5));
            Assert.Equal(200, status);
        }
        finally
        {
            foreach (var socket in held) socket.Dispose();
            await host.DisposeAsync();
            Directory.Delete(root, recursive: true);
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (Directory.Exists(root + "-catalog")) Directory.Delete(root + "-catalog", recursive: true); // made by the first request
        }
    }

    /// <summary>
    /// The first case has no FTP account configured. The second has one but also asks for a room
    /// port without configuring a key for it, so each case lacks a different secret.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public async Task ServeRefusesToStartWithoutItsSecrets(bool withFtpAccount, bool withRoomPort)
    {
        var root = Path.Combine(Path.GetTempPath(), "zindral-serve-" + Guid.NewGuid().ToString("N"));
        string[] args = ["serve", "--root", root, "--http", "http://127.0.0.1:0", "--ftp-port", "0", .. withRoomPort ? (string[])["--room-port", "0"] : []];
        var config = Path.Combine(Path.GetTempPath(), "zindral-serve-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(config, withFtpAccount ? "{\"FileServer\":{\"FtpUser\":\"a\",\"FtpPassword\":\"b\"}}" : "{}");
        try
        {
            var run = ServerCommands.RunAsync([.. args, "--config", config]);
            // A server that wrongly started would keep running, so the delay wins after 10 seconds
            // and the check fails instead of hanging.
            Assert.Same(run, await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(10))));
            Assert.Equal(ServerCommands.BadInput, await run);
        }
        finally
        {
            File.Delete(config);
            // A refusal may come before the root directory is created, so its absence is not an
            // error.
            if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>A body that sends its first bytes, then waits before the rest.</summary>
    private sealed class HeldContent(byte[] body, TaskCompletionSource started, Task release) : HttpContent
    {
        /// <summary>
        /// Needs a body of at least 4 bytes. The flush pushes those bytes out before the signal is
        /// given; otherwise they could sit in a buffer while the test believes the upload has
        /// begun.
        /// </summary>
        protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context)
        {
            await stream.WriteAsync(body.AsMemory(0, 4));
            await stream.FlushAsync();
            started.TrySetResult();
            await release;
            await stream.WriteAsync(body.AsMemory(4));
        }

        /// <summary>
        /// The promised length equals the 4 bytes plus the rest written above. Knowing it lets the
        /// multipart form compute its own total length.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = body.Length;
            return true;
        }
    }
}
