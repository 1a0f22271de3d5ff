/*
 * Hands an already encoded body to the HTTP client in 16 KiB writes and reports the running total
 * after each, which HttpRequest turns into upload progress and a restarted idle timer.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Zindral.Engine;

/// <summary>A request body sent from memory in pieces, counting what has gone out, with a known length.</summary>
internal sealed class ProgressContent : HttpContent
{
    private const int ChunkBytes = 16 * 1024;
    private readonly byte[] body;
    private readonly Action<long> sent;

    public ProgressContent(byte[] body, MediaTypeHeaderValue contentType, Action<long> sent)
    {
        this.body = body;
        this.sent = sent;
        Headers.ContentType = contentType;
        Headers.ContentLength = body.Length;
    }

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        // A 40,000-byte body goes out as 16,384, 16,384 and 7,232 bytes, reporting 16,384, 32,768
        // and 40,000; an empty one reports nothing.
        for (var offset = 0; offset < body.Length; offset += ChunkBytes)
        {
            var n = Math.Min(ChunkBytes, body.Length - offset);
            await stream.WriteAsync(body.AsMemory(offset, n), cancellationToken).ConfigureAwait(false);
            sent(offset + n);
        }
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    /// <summary>
    /// Knowing the length up front lets the client send Content-Length instead of chunked encoding.
    /// </summary>
    protected override bool TryComputeLength(out long length)
    {
        length = body.Length;
        return true;
    }
}
