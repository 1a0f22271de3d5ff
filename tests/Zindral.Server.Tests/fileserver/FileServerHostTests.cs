/*
 * Holds an FTP port with a listener of its own, checks that a FileServerHost given that port fails
 * to start, then starts a second host on the same HTTP port to show that the failed start let go
 * of it. xUnit calls Dispose after the test to remove the temp root.
 */
using System.Net;
using System.Net.Sockets;
using Zindral.Server.FileServer;

namespace Zindral.Server.Tests.FileServer;

public class FileServerHostTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "zindral-host-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [Fact]
    public async Task ATakenFtpPortFailsTheStartClearlyAndReleasesTheHttpDoor()
    {
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var ftpPort = ((IPEndPoint)taken.LocalEndpoint).Port;
        var httpPort = FreePort();
        var settings = new FileServerSettings { RootPath = root, HttpUrl = $"http://127.0.0.1:{httpPort}", FtpPort = ftpPort };

        await using (var host = new FileServerHost(settings))
        {
            var e = await Assert.ThrowsAsync<IOException>(() => host.StartAsync());
            Assert.Contains(ftpPort.ToString(), e.Message);
            Assert.Null(host.Endpoints);
        }

        // FtpPort 0 steers clear of the taken port, so an HTTP port still held by the first host
        // is what would make this start fail.
        await using var again = new FileServerHost(settings with { FtpPort = 0 });
        var endpoints = await again.StartAsync();
        Assert.Equal(httpPort, endpoints.HttpPort);
        Assert.True(Directory.Exists(Path.Combine(root, "New")));
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose; the listener closes on return so that the host can bind
        // the number.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
