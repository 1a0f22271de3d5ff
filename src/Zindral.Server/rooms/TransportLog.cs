using LiteNetLib;
using Microsoft.Extensions.Logging;

namespace Zindral.Server.Rooms;

/// <summary>
/// The transport's own messages (it writes errors with stack traces to the console otherwise)
/// go to the service's log, one short line each and rate-limited like the service's own lines.
/// </summary>
internal sealed class TransportLog(ILogger log, LogLimiter limiter) : INetLogger
{
    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (!limiter.Allow("transport", out var suppressed)) return;
        var text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        var firstLine = text.AsSpan();
        var newline = firstLine.IndexOfAny('\r', '\n');
        if (newline >= 0) firstLine = firstLine[..newline];
        var logLevel = level == NetLogLevel.Error ? LogLevel.Warning : LogLevel.Debug;
        log.Log(logLevel, "transport: {Message} ({Suppressed} similar lines left out before)", firstLine.ToString(), suppressed);
    }
}
