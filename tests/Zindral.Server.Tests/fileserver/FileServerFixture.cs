using System.IO.Compression;
using System.Security.Cryptography;
using Microsoft.Extensions.Logging.Abstractions;
using Zindral.Server.Catalog;
using Zindral.Server.FileServer;

namespace Zindral.Server.Tests.FileServer;

/// <summary>
/// A real file server on 127.0.0.1 (any free ports) over a temporary root, for one test class, with
/// an embedded catalog whose sessions sign the uploads (the HTTP client acts as user 1 by default).
/// </summary>
public sealed class FileServerFixture : IAsyncLifetime
{
    public const long UploadLimit = 256 * 1024;

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "zindral-files-" + Guid.NewGuid().ToString("N"));
    public FtpAccount Levels { get; } = new("levels", Convert.ToHexString(RandomNumberGenerator.GetBytes(12)), FtpAccess.LevelFiles);
    public FtpAccount Friends { get; } = new("friends", Convert.ToHexString(RandomNumberGenerator.GetBytes(12)), FtpAccess.FriendsLists);
    public FileServerEndpoints Endpoints { get; private set; } = null!;
    public HttpClient Http { get; } = new();

    private readonly string catalogDirectory = Path.Combine(Path.GetTempPath(), "zindral-files-catalog-" + Guid.NewGuid().ToString("N"));
    private readonly Dictionary<int, string> tokens = [];
    private FileServerHost? host;

    public CatalogService Catalog { get; private set; } = null!;

    public string LevelsDirectory => Path.Combine(Root, FileServerHost.LevelsDirectoryName);

    public async Task InitializeAsync()
    {
        foreach (var folder in FileServerHost.PublicFolders) Directory.CreateDirectory(Path.Combine(Root, folder));
        host = new FileServerHost(new FileServerSettings
        {
            RootPath = Root,
            HttpUrl = "http://127.0.0.1:0",
            FtpPort = 0,
            MaxUploadBytes = UploadLimit,
            FtpAccounts = [Levels, Friends],
        }, catalog: Catalog = CatalogService.Embedded(catalogDirectory, NullLogger.Instance));
        Endpoints = await host.StartAsync();
        Http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", TokenFor(1));
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        if (host != null) await host.DisposeAsync();
        Directory.Delete(Root, recursive: true);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(catalogDirectory)) Directory.Delete(catalogDirectory, recursive: true);
    }

    /// <summary>A session token of <paramref name="user"/> (no user row needed: the file server checks only the session).</summary>
    public string TokenFor(int user)
    {
        lock (tokens)
        {
            if (!tokens.TryGetValue(user, out var token)) tokens[user] = token = Catalog.Sessions.Create(user);
            return token;
        }
    }

    public static byte[] Gzip(byte[] content, CompressionLevel level = CompressionLevel.Fastest)
    {
        var buffer = new MemoryStream();
        using (var gzip = new GZipStream(buffer, level, leaveOpen: true)) gzip.Write(content);
        return buffer.ToArray();
    }

    /// <summary>A whole gzip stream of about <paramref name="bytes"/> bytes (stored, not compressed).</summary>
    public static byte[] GzipOfSize(int bytes) => Gzip(RandomNumberGenerator.GetBytes(bytes), CompressionLevel.NoCompression);

    public static byte[] GzipText(string text) => Gzip(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Posts the upload form as the game does: the file part, then the name field, signed by the
    /// user the name starts with (user 1 when it starts with no id).
    /// </summary>
    public Task<HttpResponseMessage> UploadAsync(string levelName, byte[] body, string? partFileName = null)
    {
        var form = new MultipartFormDataContent();
        var file = new ByteArrayContent(body);
        file.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("text/plain");
        form.Add(file, "levelData", partFileName ?? levelName);
        form.Add(new StringContent(levelName), "levelName");
        var underscore = levelName.IndexOf('_');
        var user = underscore > 0 && int.TryParse(levelName.AsSpan(0, underscore), out var id) && id > 0 ? id : 1;
        var request = new HttpRequestMessage(HttpMethod.Post, Endpoints.LevelsNewUrl + "Upload.php") { Content = form };
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", TokenFor(user));
        return Http.SendAsync(request);
    }
}
