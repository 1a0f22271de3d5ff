using System.Net;
using Microsoft.AspNetCore.Connections;

namespace Zindral.Server.FileServer;

/// <summary>
/// Kestrel's socket transport with a bound on the connections it holds open at once. Kestrel
/// accepts as fast as clients connect and refuses (closes) those over its limits only afterwards,
/// on the thread pool; under a flood the accepted-but-not-yet-closed sockets reach the descriptor
/// limit, and the runtime, failing to open a file it needs then, ends the process. Here a listener
/// accepts only while fewer than the bound are open, so a flood waits in the kernel's queue and
/// takes no descriptor.
/// </summary>
public sealed class BoundedListenerFactory(IConnectionListenerFactory transport, int maxOpen) : IConnectionListenerFactory
{
    public async ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default) =>
        new BoundedListener(await transport.BindAsync(endpoint, cancellationToken), new SemaphoreSlim(Math.Max(1, maxOpen)));

    private sealed class BoundedListener(IConnectionListener inner, SemaphoreSlim places) : IConnectionListener
    {
        public EndPoint EndPoint => inner.EndPoint;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            try
            {
                await places.WaitAsync(cancellationToken);
            }
            catch (OperationCanceledException)
            {
                return null;
            }
            ConnectionContext? accepted;
            try
            {
                accepted = await inner.AcceptAsync(cancellationToken);
            }
            catch
            {
                places.Release();
                throw;
            }
            if (accepted != null) return new PlaceHoldingConnection(accepted, places);
            places.Release();
            return null;
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default) => inner.UnbindAsync(cancellationToken);

        public ValueTask DisposeAsync() => inner.DisposeAsync();
    }

    /// <summary>The accepted connection as it is, giving its place back once its socket is closed.</summary>
    private sealed class PlaceHoldingConnection(ConnectionContext inner, SemaphoreSlim places) : ConnectionContext
    {
        private int released;

        public override string ConnectionId { get => inner.ConnectionId; set => inner.ConnectionId = value; }
        public override Microsoft.AspNetCore.Http.Features.IFeatureCollection Features => inner.Features;
        public override IDictionary<object, object?> Items { get => inner.Items; set => inner.Items = value; }
        public override System.IO.Pipelines.IDuplexPipe Transport { get => inner.Transport; set => inner.Transport = value; }
        public override EndPoint? LocalEndPoint { get => inner.LocalEndPoint; set => inner.LocalEndPoint = value; }
        public override EndPoint? RemoteEndPoint { get => inner.RemoteEndPoint; set => inner.RemoteEndPoint = value; }
        public override CancellationToken ConnectionClosed { get => inner.ConnectionClosed; set => inner.ConnectionClosed = value; }

        public override void Abort() => inner.Abort();

        public override void Abort(ConnectionAbortedException abortReason) => inner.Abort(abortReason);

        public override async ValueTask DisposeAsync()
        {
            try
            {
                await inner.DisposeAsync();
            }
            finally
            {
                if (Interlocked.Exchange(ref released, 1) == 0) places.Release();
            }
        }
    }
}
