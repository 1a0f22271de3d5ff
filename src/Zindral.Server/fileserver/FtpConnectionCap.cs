using FubarDev.FtpServer;
using FubarDev.FtpServer.Features;
using FubarDev.FtpServer.ServerCommands;

namespace Zindral.Server.FileServer;

/// <summary>
/// Caps the FTP control connections, of one remote address and of all: one more is told the
/// server is busy and closed at once, so that one client cannot hold every place the door has.
/// </summary>
public sealed class FtpConnectionCap(AddressCounter counter) : IFtpConnectionConfigurator
{
    public async Task Configure(IFtpConnection connection, CancellationToken cancellationToken)
    {
        var address = FtpCommandGuard.RemoteAddressOf(connection);
        if (!counter.TryEnter(address))
        {
            var writer = connection.Features.Get<IServerCommandFeature>()!.ServerCommandWriter;
            await writer.WriteAsync(new SendResponseServerCommand(new FtpResponse(421, "Too many connections: try again later.")), cancellationToken);
            await writer.WriteAsync(new CloseConnectionServerCommand(), cancellationToken);
            return;
        }
        var released = 0;
        connection.Closed += (_, _) =>
        {
            if (Interlocked.Exchange(ref released, 1) == 0) counter.Exit(address);
        };
    }
}
