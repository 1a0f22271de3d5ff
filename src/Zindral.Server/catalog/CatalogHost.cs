using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Zindral.Server.FileServer;

namespace Zindral.Server.Catalog;

/// <summary>
/// The catalog API alone on a Kestrel host of its own: only the "api/" routes, no level file doors.
/// Publishing still checks (and, with an attached file, stores) the level file in the root's "New"
/// folder, and deleting a level removes its files there, so the host needs the levels' root.
/// <see cref="StartAsync"/> returns the bound base address; disposing stops it.
/// </summary>
public sealed class CatalogHost(CatalogService catalog, FileServerSettings options, ILoggerFactory loggers) : IAsyncDisposable
{
    private WebApplication? web;

    public async Task<string> StartAsync(CancellationToken cancellationToken = default)
    {
        if (web != null) throw new InvalidOperationException("the catalog host is already started");
        if (string.IsNullOrWhiteSpace(options.RootPath)) throw new InvalidOperationException("the catalog host needs the levels' root directory");
        var root = Path.GetFullPath(options.RootPath);
        var levels = Path.Combine(root, FileServerHost.LevelsDirectoryName);
        Directory.CreateDirectory(levels);

        var upload = new LevelUploadHandler(options, levels, loggers.CreateLogger<LevelUploadHandler>(), token => catalog.Sessions.UserOf(token));
        var idle = TimeSpan.FromSeconds(Math.Max(1, options.IdleTimeoutSeconds));
        // The same caps as the file server's HTTP door: one address can't take every place.
        var budget = ConnectionBudget.For(options, DescriptorLimit.Current(), DescriptorLimit.InUse());
        var builder = HttpHostBuilder.Create(root, options.HttpUrl, loggers, upload.MaxRequestBytes, budget.HttpBackstop, idle);
        HttpHostBuilder.LimitConnections(builder, budget.Http, options.MaxConnectionsPerAddress, budget.HttpBackstop);

        var app = builder.Build();
        web = app;
        new CatalogEndpoints(catalog, root, upload).MapOn(app);
        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await DisposeAsync();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        loggers.CreateLogger<CatalogHost>().LogInformation("catalog API on {Address}/api/ for the levels in {Root}", address.TrimEnd('/'), root);
        return address;
    }

    public async ValueTask DisposeAsync()
    {
        if (web == null) return;
        await web.StopAsync(CancellationToken.None);
        await web.DisposeAsync();
        web = null;
    }
}
