/*
 * Starts from an empty builder, which brings no logging, server or routing of its own, so what the
 * host has is what is added here. The builder is returned unbuilt, so a caller can still add
 * services before building it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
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
}
