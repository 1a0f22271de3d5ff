using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Zindral.Server.FileServer;

/// <summary>The Kestrel host both HTTP servers start from: our loggers, no server header, bounded bodies, connections and idle time.</summary>
public static class HttpHostBuilder
{
    public static WebApplicationBuilder Create(string contentRoot, string url, ILoggerFactory loggers, long maxRequestBytes, int maxConnections, TimeSpan idle)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = contentRoot });
        builder.Logging.AddProvider(new ForwardingLoggerProvider(loggers));
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = maxRequestBytes;
            kestrel.Limits.MaxConcurrentConnections = maxConnections;
            kestrel.Limits.KeepAliveTimeout = idle;
            // The one idle value bounds both the gap between requests on a kept connection and the
            // time a client may take to send its headers.
            kestrel.Limits.RequestHeadersTimeout = idle;
        });
        builder.WebHost.UseUrls(url);
        builder.Services.AddRouting();
        return builder;
    }

    /// <summary>
    /// Caps a door at <paramref name="cap"/> connections, one address at its share
    /// (<see cref="ConnectionBudget.PerAddress"/>), before Kestrel's own limit (<paramref name="backstop"/>,
    /// given to <see cref="Create"/>) and the listener that stops accepting at it. Register last:
    /// Kestrel binds through the bounded listener.
    /// </summary>
    public static void LimitConnections(WebApplicationBuilder builder, int cap, int perAddressConfigured, int backstop)
    {
        // Ours counts an address's share before the door's total, so a flood from one address that
        // is refused never takes a place of the door; Kestrel's own limit, counted before any of
        // that, is only a backstop above it.
        var perAddress = new AddressCounter(ConnectionBudget.PerAddress(cap, perAddressConfigured), cap);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxConcurrentUpgradedConnections = cap;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(next => async connection =>
            {
                var address = (connection.RemoteEndPoint as System.Net.IPEndPoint)?.Address;
                if (!perAddress.TryEnter(address)) return;
                try
                {
                    await next(connection);
                }
                finally
                {
                    perAddress.Exit(address);
                }
            }));
        });
        // Accepting waits while the backstop's worth of sockets is open.
        builder.Services.AddSingleton<IConnectionListenerFactory>(services => new BoundedListenerFactory(
            ActivatorUtilities.CreateInstance<SocketTransportFactory>(services), backstop));
    }
}
