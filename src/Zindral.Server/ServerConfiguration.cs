using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Zindral.Server;

/// <summary>
/// Settings of the server commands: appsettings.json beside the executable, then an optional
/// file named by --config, then environment variables (which win).
/// </summary>
public static class ServerConfiguration
{
    public static IConfiguration Build(string? extraJsonFile = null) =>
        new ConfigurationBuilder()
            .SetBasePath(AppContext.BaseDirectory)
            .AddJsonFile("appsettings.json", optional: true)
            .AddJsonFile(extraJsonFile ?? "appsettings.local.json", optional: extraJsonFile == null)
            .AddEnvironmentVariables()
            .Build();

    /// <summary>Console logging at the level the "Logging" section asks for (Information by default).</summary>
    public static ILoggerFactory CreateLoggerFactory(IConfiguration configuration) =>
        LoggerFactory.Create(logging =>
        {
            logging.AddConfiguration(configuration.GetSection("Logging"));
            logging.AddSimpleConsole(o => o.SingleLine = true);
        });
}
