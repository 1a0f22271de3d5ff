using System.Net;
using System.Runtime.CompilerServices;
using FubarDev.FtpServer;
using FubarDev.FtpServer.Commands;
using FubarDev.FtpServer.Features;
using FubarDev.FtpServer.ServerCommands;
using Microsoft.Extensions.Logging;

namespace Zindral.Server.FileServer;

/// <summary>
/// Checks FTP commands before the server runs them. Data connections are passive only: PORT and
/// EPRT would make the server connect wherever the client says (to other hosts, or again and
/// again to a closed port). Logins are throttled per address (see <see cref="LoginThrottle"/>),
/// and each refused one is logged with the address it came from.
/// </summary>
public sealed class FtpCommandGuard(LoginThrottle throttle, ILogger<FtpCommandGuard> logger) : IFtpCommandMiddleware
{
    private readonly ConditionalWeakTable<IFtpConnection, string> userNames = new();

    public async Task InvokeAsync(FtpExecutionContext context, FtpCommandExecutionDelegate next)
    {
        var command = context.Command.Name.ToUpperInvariant();
        var connection = context.Connection;
        switch (command)
        {
            case "PORT" or "EPRT":
                await Reply(context, 502, "Active mode is not offered: use PASV or EPSV.");
                return;
            case "USER":
                userNames.AddOrUpdate(connection, context.Command.Argument);
                break;
            case "PASS":
                await CheckLoginAsync(context, next, RemoteAddressOf(connection));
                return;
        }
        await next(context);
    }

    private async Task CheckLoginAsync(FtpExecutionContext context, FtpCommandExecutionDelegate next, IPAddress address)
    {
        var user = userNames.TryGetValue(context.Connection, out var name) ? LogText.Clean(name) : "";
        if (throttle.IsLockedOut(address))
        {
            logger.LogWarning("refused FTP login as {User} from {Remote}: too many wrong passwords", user, address);
            await Reply(context, 421, "Too many failed logins: try again later.");
            await context.ServerCommandWriter.WriteAsync(new CloseConnectionServerCommand(), context.CommandAborted);
            return;
        }
        await next(context);
        if (context.Connection.Features.Get<IAuthorizationInformationFeature>()?.FtpUser?.Identity?.IsAuthenticated == true)
        {
            throttle.RecordSuccess(address);
            return;
        }
        var locked = throttle.RecordFailure(address);
        logger.LogWarning("refused FTP login as {User} from {Remote}{Lockout}", user, address, locked ? ": logins from there refused for a while" : "");
    }

    private static Task Reply(FtpExecutionContext context, int code, string text) =>
        context.ServerCommandWriter.WriteAsync(new SendResponseServerCommand(new FtpResponse(code, text)), context.CommandAborted).AsTask();

    public static IPAddress RemoteAddressOf(IFtpConnection connection)
    {
        var address = (connection.Features.Get<IConnectionFeature>()?.RemoteEndPoint as IPEndPoint)?.Address ?? IPAddress.None;
        return address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
    }
}
