using FubarDev.FtpServer;
using FubarDev.FtpServer.AccountManagement;
using FubarDev.FtpServer.Commands;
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
/// ".lvl" and ".txt" files) and takes uploads at "Levels/New/Upload.php", and serves the root's
/// "Promo" and "Ads" folders when they exist (".txt", ".json", ".png"); FTP shows the directory as
/// its root to the configured accounts. With a <see cref="Catalog.CatalogService"/> the same HTTP host
/// serves the catalog API under "api/", and uploads need a session token of that catalog (without
/// one, every upload is refused). Startable in-process (tests, the game's local stack):
/// <see cref="StartAsync"/> returns the bound ports, <see cref="StopAsync"/> or disposing stops both.
/// </summary>
public sealed class FileServerHost(FileServerSettings options, ILoggerFactory? loggerFactory = null, Catalog.CatalogService? catalog = null)
    : IAsyncDisposable, IDisposable
{
    public const string LevelsPath = "/Levels/New";
    public const string UploadPath = LevelsPath + "/Upload.php";
    public const string LevelsDirectoryName = "New";
    /// <summary>Folders of the root served as they are when present: promotion files, the advertising feed and their pictures.</summary>
    public static readonly IReadOnlyList<string> PublicFolders = ["Promo", "Ads"];

    private static readonly TimeSpan FtpStartTimeout = TimeSpan.FromSeconds(10);

    private readonly ILoggerFactory loggers = loggerFactory ?? NullLoggerFactory.Instance;
    private readonly ConnectionBudget budget = ConnectionBudget.For(options, DescriptorLimit.Current(), DescriptorLimit.InUse());
    private WebApplication? web;
    private ServiceProvider? ftpServices;
    private IFtpServerHost? ftpHost;

    public FileServerEndpoints? Endpoints { get; private set; }

    public async Task<FileServerEndpoints> StartAsync(CancellationToken cancellationToken = default)
    {
        if (web != null) throw new InvalidOperationException("the file server is already started");
        if (string.IsNullOrWhiteSpace(options.RootPath)) throw new InvalidOperationException("the file server needs a root directory");
        var root = Path.GetFullPath(options.RootPath);
        var levels = Path.Combine(root, LevelsDirectoryName);
        Directory.CreateDirectory(levels);

        try
        {
            var (httpBase, httpPort) = await StartHttpAsync(levels, cancellationToken);
            var ftpPort = await StartFtpAsync(root, cancellationToken);
            Endpoints = new FileServerEndpoints(httpBase, httpPort, options.FtpAddress, ftpPort);
            loggers.CreateLogger<FileServerHost>().LogInformation(
                "level file server on {Root}: HTTP {Http}, FTP {FtpAddress}:{FtpPort}, accounts {Accounts}, at most {HttpConnections} HTTP and {FtpConnections} FTP connections ({Descriptors} descriptors open)",
                root, Endpoints.LevelsNewUrl, options.FtpAddress, ftpPort, string.Join(", ", options.FtpAccounts), budget.Http, budget.Ftp,
                DescriptorLimit.InUse());
            return Endpoints;
        }
        catch
        {
            await StopAsync(CancellationToken.None);
            throw;
        }
    }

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
            await ftpServices.DisposeAsync();
            ftpServices = null;
        }
        Endpoints = null;
    }

    public ValueTask DisposeAsync() => new(StopAsync(CancellationToken.None));

    public void Dispose() => StopAsync(CancellationToken.None).GetAwaiter().GetResult();

    private TimeSpan IdleTimeout => TimeSpan.FromSeconds(Math.Max(1, options.IdleTimeoutSeconds));

    private async Task<(string baseUrl, int port)> StartHttpAsync(string levels, CancellationToken cancellationToken)
    {
        var upload = new LevelUploadHandler(options, levels, loggers.CreateLogger<LevelUploadHandler>(),
            token => catalog?.Sessions.UserOf(token));
        var downloads = new LevelFileDownloads(levels);
        var builder = HttpHostBuilder.Create(levels, options.HttpUrl, loggers, upload.MaxRequestBytes, budget.HttpBackstop, IdleTimeout);
        HttpHostBuilder.LimitConnections(builder, budget.Http, options.MaxConnectionsPerAddress, budget.HttpBackstop);

        var app = builder.Build();
        web = app;
        if (catalog != null) new Catalog.CatalogEndpoints(catalog, Path.GetDirectoryName(levels)!, upload).MapOn(app);
        app.Use(async (context, next) =>
        {
            if (context.Request.Path.Equals(UploadPath, StringComparison.OrdinalIgnoreCase)) await upload.HandleAsync(context);
            else await next(context);
        });
        app.Use(async (context, next) =>
        {
            if (!context.Request.Path.StartsWithSegments(LevelsPath, StringComparison.OrdinalIgnoreCase, out var rest) ||
                rest.Value is not { Length: > 1 } file || !await downloads.TryServeAsync(context, file[1..]))
                await next(context);
        });
        var publicTypes = new FileExtensionContentTypeProvider(new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
        {
            [".txt"] = "text/plain",
            [".json"] = "application/json",
            [".png"] = "image/png",
        });
        foreach (var folder in PublicFolders)
        {
            var directory = Path.Combine(Path.GetDirectoryName(levels)!, folder);
            if (!Directory.Exists(directory)) continue;
            app.UseStaticFiles(new StaticFileOptions
            {
                RequestPath = "/" + folder,
                FileProvider = new PhysicalFileProvider(directory),
                ContentTypeProvider = publicTypes,
                ServeUnknownFileTypes = false,
            });
        }
        await app.StartAsync(cancellationToken);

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
            // The cap is ours (FtpConnectionCap): the library's own stops accepting at the cap and
            // so leaves every later client, refused or not, waiting in the listen queue.
            o.MaxActiveConnections = 0;
            o.ConnectionInactivityCheckInterval = TimeSpan.FromSeconds(Math.Clamp(options.IdleTimeoutSeconds / 4.0, 0.25, 5));
        });
        services.Configure<FtpConnectionOptions>(o => o.InactivityTimeout = IdleTimeout);
        services.AddFtpServer(ftp => ftp.UseSingleRoot());
        services.AddSingleton(new LoginThrottle(options.LoginFailuresBeforeLockout, TimeSpan.FromSeconds(options.LoginLockoutSeconds)));
        services.AddSingleton<IFtpCommandMiddleware, FtpCommandGuard>();
        services.AddSingleton<IFtpConnectionConfigurator>(new FtpConnectionCap(new AddressCounter(ConnectionBudget.PerAddress(budget.Ftp, options.MaxConnectionsPerAddress), budget.Ftp)));
        services.AddSingleton<IFileSystemClassFactory>(new LevelFileSystemFactory(root));
        services.AddSingleton<IMembershipProvider>(provider =>
            new FtpAccountMembership(options.FtpAccounts, provider.GetRequiredService<ILogger<FtpAccountMembership>>()));

        ftpServices = services.BuildServiceProvider();
        var listening = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var server = ftpServices.GetRequiredService<IFtpServer>();
        server.ListenerStarted += (_, e) => listening.TrySetResult(e.Port);
        ftpHost = ftpServices.GetRequiredService<IFtpServerHost>();
        await ftpHost.StartAsync(cancellationToken);

        // The listener reports success by an event; a failure (port taken) only stops the service.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!listening.Task.IsCompleted && waited.Elapsed < FtpStartTimeout &&
               server is not IPausableFtpService { Status: FtpServiceStatus.Stopped })
            await Task.Delay(10, cancellationToken);
        if (!listening.Task.IsCompleted)
            throw new IOException($"the FTP door could not listen on {options.FtpAddress}:{options.FtpPort}");
        return await listening.Task;
    }
}
