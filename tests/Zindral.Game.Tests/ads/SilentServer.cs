/*
 * Accepts connections in a background loop started by the constructor and holds them open until
 * Dispose, so a client sees neither data nor a close and has only its own timeout to end the wait.
 */
using System.Net;
using System.Net.Sockets;

namespace Zindral.Game.Tests.Ads;

/// <summary>A server on 127.0.0.1 that takes connections and never answers: the slow end of a request.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Guarded by a lock, because the accept loop adds to it from another thread than the one that
    /// disposes.
    /// </summary>
    private readonly List<TcpClient> held = new();
    private readonly CancellationTokenSource stop = new();

    public SilentServer()
    {
        listener.Start();
        _ = AcceptAsync();
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/{path}";

    private async Task AcceptAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                lock (held) held.Add(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
