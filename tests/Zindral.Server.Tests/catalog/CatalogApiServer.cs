/*
 * Starts a complete catalog server for one test and offers short helpers for calling its API.
 * StartAsync is the way in: it prepares a store, opens the catalog service, starts the host over
 * it and records the address, so the helpers work only on the instance it returns. Every instance
 * has its own directory and, on MariaDB, its own database and account, which DisposeAsync removes.
 * The attribute at the end chooses the stores a theory runs on.
 */
using System.IO.Compression;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Reflection;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging.Abstractions;
using MySqlConnector;
using Xunit.Sdk;
using Zindral.Game.Online;
using Zindral.Server.Catalog;
using Zindral.Server.FileServer;

namespace Zindral.Server.Tests.Catalog;

/// <summary>
/// The real catalog server for one test: Kestrel on 127.0.0.1 (any free port) with the catalog API
/// and the level files, over a fresh embedded SQLite catalog or a fresh migrated MariaDB database
/// reached with a DML-only account, as the server runs in production.
/// </summary>
public sealed class CatalogApiServer : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string MariaDb = "mariadb";

    private readonly string directory = Path.Combine(Path.GetTempPath(), "zindral-api-" + Guid.NewGuid().ToString("N"));
    private FileServerHost? host;
    private string? database;

    public HttpClient Http { get; } = new();
    public string BaseUrl { get; private set; } = "";
    public string Root => Path.Combine(directory, "root");
    public string LevelsDirectory => Path.Combine(Root, FileServerHost.LevelsDirectoryName);
    /// <summary>
    /// Null until StartAsync has set it; tests use it to look into the catalog behind the API.
    /// </summary>
    public CatalogService Service { get; private set; } = null!;

    public static async Task<CatalogApiServer> StartAsync(string store, Func<CatalogServiceSettings, CatalogServiceSettings>? adjust = null)
    {
        var server = new CatalogApiServer();
        var settings = store == MariaDb ? await server.FreshMariaDbAsync() : new CatalogServiceSettings { DataDirectory = Path.Combine(server.directory, "data") };
        // The caller's change is applied last, over the settings of either store; without one they
        // stay as built.
        settings = adjust?.Invoke(settings) ?? settings;
        server.Service = new CatalogService(settings, NullLogger.Instance);
        server.Service.Open();
        // The upload limit is kept at 64 KiB so that a test can exceed it with a small body.
        server.host = new FileServerHost(new FileServerSettings { RootPath = server.Root, HttpUrl = "http://127.0.0.1:0", FtpPort = 0, MaxUploadBytes = 64 * 1024 },
            catalog: server.Service);
        var endpoints = await server.host.StartAsync();
        // Ends in exactly one slash, so routes are appended without a leading one.
        server.BaseUrl = endpoints.HttpBaseUrl.TrimEnd('/') + "/";
        return server;
    }

    /// <summary>
    /// Creates and migrates a database with the admin connection, then returns settings that name
    /// only the restricted game account.
    /// </summary>
    private async Task<CatalogServiceSettings> FreshMariaDbAsync()
    {
        // Must be set when MariaDB is asked for; OnBothCatalogs adds that store only when there is
        // an admin connection string.
        var admin = Environment.GetEnvironmentVariable(MariaDbFactAttribute.Variable)!;
        // "za_" plus 20 hex digits makes 23 characters, within MySQL's limit of 32 for user names,
        // as the same name serves as database and account. It is kept in the field because
        // DisposeAsync drops both by it.
        database = "za_" + Guid.NewGuid().ToString("N")[..20];
        var password = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var migrator = new CatalogMigrator(admin, NullLogger.Instance);
        await migrator.MigrateAsync(database);
        await migrator.GrantGameAccountAsync(database, database, "127.0.0.1", password);
        // Parsed only for host and port; the admin's credentials don't reach the settings of the
        // server under test.
        var server = new MySqlConnectionStringBuilder(admin);
        return new CatalogServiceSettings
        {
            Store = CatalogServiceSettings.MariaDbStore,
            Database = new CatalogSettings { Server = server.Server, Port = (int)server.Port, Database = database, GameUser = database, GameUserPassword = password },
        };
    }

    /// <summary>Registers a user; its session.</summary>
    public async Task<CatalogApi.Session> RegisterAsync(string name, string password = "pw")
    {
        var answer = await Http.PostAsJsonAsync(BaseUrl + CatalogApi.Users, new { name, password });
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<CatalogApi.Session>(CatalogApi.Json))!;
    }

    /// <summary>
    /// A null token sends no Authorization header at all, which is how tests act as a caller who
    /// isn't logged in.
    /// </summary>
    public HttpRequestMessage Request(HttpMethod method, string route, string? token = null, HttpContent? content = null)
    {
        var request = new HttpRequestMessage(method, BaseUrl + route) { Content = content };
        if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        return request;
    }

    public Task<HttpResponseMessage> SendAsync(HttpMethod method, string route, string? token = null, HttpContent? content = null) =>
        Http.SendAsync(Request(method, route, token, content));

    /// <summary>Publishes through the API with the file in the same form.</summary>
    public Task<HttpResponseMessage> PublishAsync(string token, string name, byte[]? file)
    {
        var form = new MultipartFormDataContent { { new StringContent(name), CatalogApi.NamePart } };
        // Without a file the part is left out entirely, which asks the API to publish a file
        // uploaded earlier under that name.
        if (file != null) form.Add(new ByteArrayContent(file), CatalogApi.FilePart, "level.lvl");
        return SendAsync(HttpMethod.Post, CatalogApi.Levels, token, form);
    }

    /// <summary>Posts Upload.php as the game does, with the token as a form field (or none).</summary>
    public Task<HttpResponseMessage> UploadPhpAsync(string? token, string fileName, byte[] file)
    {
        var form = new MultipartFormDataContent
        {
            { new ByteArrayContent(file), LevelUploadHandler.FilePart, "level.lvl" },
            { new StringContent(fileName), LevelUploadHandler.NamePart },
        };
        if (token != null) form.Add(new StringContent(token), LevelUploadHandler.TokenPart);
        return Http.PostAsync(BaseUrl + "Levels/New/Upload.php", form);
    }

    /// <summary>
    /// Takes the query without its question mark. A refusal throws here, so tests that expect one
    /// call SendAsync instead.
    /// </summary>
    public async Task<List<OnlineLevelAttributes>> ListAsync(string query, string? token = null)
    {
        var answer = await SendAsync(HttpMethod.Get, CatalogApi.Levels + "?" + query, token);
        answer.EnsureSuccessStatusCode();
        return (await answer.Content.ReadFromJsonAsync<List<OnlineLevelAttributes>>(CatalogApi.Json))!;
    }

    public static byte[] Level(string text = "{}")
    {
        var buffer = new MemoryStream();
        // The gzip stream must be closed before the buffer is read, because closing it writes the
        // last block and the trailer; ToArray any earlier would give a truncated file.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write(System.Text.Encoding.UTF8.GetBytes(text));
        return buffer.ToArray();
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        if (host != null) await host.DisposeAsync();
        // Pooled SQLite connections keep the database file open after the host has stopped, which
        // on Windows would make deleting the directory fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
        if (database != null)
        {
            MySqlConnection.ClearAllPools();
            await using var connection = new MySqlConnection(Environment.GetEnvironmentVariable(MariaDbFactAttribute.Variable));
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // Names can't be bound as parameters in DDL, so the name is written into the text; it
            // consists of "za_" and hex digits only.
            command.CommandText = $"DROP DATABASE IF EXISTS `{database}`; DROP USER IF EXISTS '{database}'@'127.0.0.1'";
            await command.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>Runs a theory on the embedded catalog and, when ZINDRAL_TEST_MYSQL_ADMIN is set, on MariaDB too.</summary>
public sealed class OnBothCatalogsAttribute : DataAttribute
{
    /// <summary>
    /// Each inner array is one run of the theory and fills its single store parameter.
    /// </summary>
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) =>
        MariaDbFactAttribute.AdminConnectionString == null
            ? [[CatalogApiServer.Sqlite]]
            : [[CatalogApiServer.Sqlite], [CatalogApiServer.MariaDb]];
}
