/*
 * Runs an HTTP and an FTP server in one process over the same directory tree. StartAsync creates
 * the directories, brings up HTTP, then FTP, and publishes the bound ports in Endpoints; if either
 * step throws, it calls StopAsync to take down whatever was already running. The web, ftpServices
 * and ftpHost fields record what has been built so far, and StopAsync works from them, so it copes
 * with a half-finished start. Each server has its own service container, and both log through the
 * one logger factory given to the constructor.
 */
using FubarDev.FtpServer;
using FubarDev.FtpServer.AccountManagement;
using FubarDev.FtpServer.FileSystem;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Zindral.Server.FileServer;

/// <summary>
/// The level file server: one directory behind two doors. HTTP serves "Levels/New/" (GET and HEAD of
/// ".lvl" and ".txt" files) and takes uploads at "Levels/New/Upload.php"; FTP shows the directory as
/// its root to the configured accounts. Startable in-process (tests, the game's local stack):
/// <see cref="StartAsync"/> returns the bound ports, <see cref="StopAsync"/> or disposing stops both.
/// </summary>
public sealed class FileServerHost(FileServerSettings options, ILoggerFactory? loggerFactory = null) : IAsyncDisposable, IDisposable
{
    /// <summary>
    /// Has no trailing slash because it is also the RequestPath of the static files, which does not
    /// accept one.
    /// </summary>
    public const string LevelsPath = "/Levels/New";
    public const string UploadPath = LevelsPath + "/Upload.php";
    public const string LevelsDirectoryName = "New";

    private static readonly TimeSpan FtpStartTimeout = TimeSpan.FromSeconds(10);

    private readonly ILoggerFactory loggers = loggerFactory ?? NullLoggerFactory.Instance;
    /// <summary>
    /// Set as soon as the app is built, before it listens, so that a failed start can still be
    /// cleaned up. StartAsync also takes a non-null value to mean "already started".
    /// </summary>
    private WebApplication? web;
    private ServiceProvider? ftpServices;
    private IFtpServerHost? ftpHost;

    public FileServerEndpoints? Endpoints { get; private set; }

    public async Task<FileServerEndpoints> StartAsync(CancellationToken cancellationToken = default)
    {
        if (web != null) throw new InvalidOperationException("the file server is already started");
        if (string.IsNullOrWhiteSpace(options.RootPath)) throw new InvalidOperationException("the file server needs a root directory");
        // Made absolute here because PhysicalFileProvider accepts only rooted paths.
        var root = Path.GetFullPath(options.RootPath);
        var levels = Path.Combine(root, LevelsDirectoryName);
        // Creates the root too, as the parent, and does nothing when both exist. It must come
        // before StartHttpAsync, since PhysicalFileProvider throws on a missing directory.
        Directory.CreateDirectory(levels);

        try
        {
            var (httpBase, httpPort) = await StartHttpAsync(levels, cancellationToken);
            var ftpPort = await StartFtpAsync(root, cancellationToken);
            Endpoints = new FileServerEndpoints(httpBase, httpPort, options.FtpAddress, ftpPort);
            loggers.CreateLogger<FileServerHost>().LogInformation(
                "level file server on {Root}: HTTP {Http}, FTP {FtpAddress}:{FtpPort}, accounts {Accounts}",
                root, Endpoints.LevelsNewUrl, options.FtpAddress, ftpPort, string.Join(", ", options.FtpAccounts));
            return Endpoints;
        }
        catch
        {
            // Uses no token of the caller: a cancelled start also lands here, and its cancelled
            // token would cut the cleanup short.
            await StopAsync(CancellationToken.None);
            throw;
        }
    }

    /// <summary>
    /// Clears each field once its part is down, so a second call finds nothing to do and StartAsync
    /// may be called again afterwards.
    /// </summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (web != null)
        {
            await web.StopAsync(cancellationToken);
            await web.DisposeAsync();
            web = null;
        }
        if (ftpHost != null)
        {
            try
            {
                await ftpHost.StopAsync(cancellationToken);
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or OperationCanceledException)
            {
                // a listener that never started reports its failure again here; it was reported at start
                loggers.CreateLogger<FileServerHost>().LogDebug("FTP door stopped with: {Message}", e.Message);
            }
            ftpHost = null;
        }
        if (ftpServices != null)
        {
            // Comes after the host has stopped, because the host was resolved from this container
            // and still needs its services while stopping.
            await ftpServices.DisposeAsync();
            ftpServices = null;
        }
        Endpoints = null;
    }

    public ValueTask DisposeAsync() => new(StopAsync(CancellationToken.None));

    public void Dispose() => StopAsync(CancellationToken.None).GetAwaiter().GetResult();

    private async Task<(string baseUrl, int port)> StartHttpAsync(string levels, CancellationToken cancellationToken)
    {
        var upload = new LevelUploadHandler(options, levels, loggers.CreateLogger<LevelUploadHandler>());
        // The empty builder brings no server, logging or configuration of its own, which is why
        // Kestrel and the log provider are added by hand below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = levels });
        builder.Logging.AddProvider(new ForwardingLoggerProvider(loggers));
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Kestrel's own default limit would otherwise apply, whatever upload size the settings
            // allow.
            kestrel.Limits.MaxRequestBodySize = upload.MaxRequestBytes;
        });
        builder.WebHost.UseUrls(options.HttpUrl);

        var app = builder.Build();
        web = app;
        // Must be registered before the static files: the upload path lies below LevelsPath, and
        // ".php" is not among the types served there, so a request reaching them would end as not
        // found.
        app.Use(async (context, next) =>
        {
            if (context.Request.Path.Equals(UploadPath, StringComparison.OrdinalIgnoreCase)) await upload.HandleAsync(context);
            else await next(context);
        });
        // Passing a dictionary replaces the built-in table, so it acts as the list of permitted
        // extensions. The comparer ignores case, so "A.TXT" is served like "a.txt".
        var types = new FileExtensionContentTypeProvider(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            [LevelFileName.Extension] = "application/octet-stream",
            [".txt"] = "text/plain",
            [".png"] = "image/png", // level thumbnails
        });
        // Only these kinds are served; dot-files (uploads in progress) never are.
        app.UseStaticFiles(new StaticFileOptions
        {
            RequestPath = LevelsPath,
            FileProvider = new PhysicalFileProvider(levels),
            ContentTypeProvider = types,
            ServeUnknownFileTypes = false,
        });
        await app.StartAsync(cancellationToken);

        // Read only after the start, when the feature holds the real address: a configured port 0
        // shows up here as the port the system picked.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var uri = new Uri(address);
        return (address, uri.Port);
    }

    private async Task<int> StartFtpAsync(string root, CancellationToken cancellationToken)
    {
        var services = new ServiceCollection();
        services.AddLogging(logging =>
        {
            logging.AddProvider(new ForwardingLoggerProvider(loggers));
            logging.AddFilter("FubarDev", LogLevel.Warning); // its command traces are not for our logs
        });
        services.Configure<FtpServerOptions>(o =>
        {
            o.ServerAddress = options.FtpAddress;
            o.Port = options.FtpPort;
        });
        services.AddFtpServer(ftp => ftp.UseSingleRoot());
        services.AddSingleton<IFileSystemClassFactory>(new LevelFileSystemFactory(root));
        services.AddSingleton<IMembershipProvider>(provider =>
            new FtpAccountMembership(options.FtpAccounts, provider.GetRequiredService<ILogger<FtpAccountMembership>>()));

        // Stored in the field before anything is resolved or started, so that StopAsync can
        // dispose it if a later step throws.
        ftpServices = services.BuildServiceProvider();
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var server = ftpServices.GetRequiredService<IFtpServer>();
        // Subscribed before StartAsync, or an early event would be missed and the wait below would
        // run to its timeout. TrySetResult tolerates the event being raised again.
        server.ListenerStarted += (_, e) => listening.TrySetResult(e.Port);
        ftpHost = ftpServices.GetRequiredService<IFtpServerHost>();
        await ftpHost.StartAsync(cancellationToken);

        // The listener reports success by an event; a failure (port taken) only stops the service.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Ends on the event, on the timeout, or as soon as the service reports itself stopped, so
        // a taken port fails within moments instead of after ten seconds. Cancellation leaves
        // through Task.Delay.
        while (!listening.Task.IsCompleted && waited.Elapsed < FtpStartTimeout &&
               server is not IPausableFtpService { Status: FtpServiceStatus.Stopped })
            await Task.Delay(10, cancellationToken);
        if (!listening.Task.IsCompleted)
            throw new IOException($"the FTP door could not listen on {options.FtpAddress}:{options.FtpPort}");
        return await listening.Task;
    }
}
