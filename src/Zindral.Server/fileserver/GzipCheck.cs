using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Zindral.Server.FileServer;

/// <summary>
/// Whether bytes are one whole gzip stream: the gzip header, deflate data that decompresses, and a
/// trailer whose CRC-32 and length match what came out. The decompressor alone accepts a cut-off
/// stream, so the trailer is checked here. Decompression stops at <c>maxExpandedBytes</c>.
/// </summary>
public static class GzipCheck
{
    public static bool IsWholeGzip(Stream body, long maxExpandedBytes)
    {
        if (!body.CanSeek) throw new ArgumentException("the body must be seekable", nameof(body));
        var length = body.Length;
        if (length < 18) return false; // 10 header bytes, some deflate data, 8 trailer bytes

        Span<byte> head = stackalloc byte[3];
        body.Position = 0;
        body.ReadExactly(head);
        if (head[0] != 0x1f || head[1] != 0x8b || head[2] != 8) return false; // magic + deflate

        Span<byte> trailer = stackalloc byte[8];
        body.Position = length - 8;
        body.ReadExactly(trailer);
        var expectedCrc = BinaryPrimitives.ReadUInt32LittleEndian(trailer);
        var expectedLength = BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]);

        body.Position = 0;
        var crc = new Crc32();
        long expanded = 0;
        var buffer = new byte[81920];
        try
        {
            // The inflater checks the trailer of a whole stream itself, but says nothing when the
            // stream stops early: the trailer read above, matched here, shows it reached the end.
            using var gzip = new GZipStream(body, CompressionMode.Decompress, leaveOpen: true);
            int read;
            while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
            {
                expanded += read;
                if (expanded > maxExpandedBytes) return false;
                crc.Append(buffer.AsSpan(0, read));
            }
        }
        catch (InvalidDataException)
        {
            return false;
        }
        finally
        {
            body.Position = 0;
        }
        return crc.GetCurrentHashAsUInt32() == expectedCrc && (uint)expanded == expectedLength;
    }
}
