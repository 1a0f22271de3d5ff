using Microsoft.Extensions.Logging;

namespace Zindral.Server.FileServer;

/// <summary>Hands the file server's inner loggers (Kestrel, the FTP server) to the host's logger factory.</summary>
public sealed class ForwardingLoggerProvider(ILoggerFactory target) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => target.CreateLogger(categoryName);

    public void Dispose() { } // the factory belongs to the host
}
