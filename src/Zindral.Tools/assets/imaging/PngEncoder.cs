using System.Buffers.Binary;
using System.IO.Compression;

namespace Zindral.Tools.Assets;

/// <summary>Writes 8-bit RGBA PNG files: IHDR, one IDAT (zlib), IEND; a filter chosen per row.</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static byte[] Encode(Canvas image)
    {
        var raw = image.ToBytes();
        var stride = image.Width * 4;
        var filtered = new byte[(stride + 1) * image.Height];
        var candidate = new byte[stride];
        for (var y = 0; y < image.Height; y++)
        {
            var best = long.MaxValue;
            var rowOut = (stride + 1) * y;
            for (byte filter = 0; filter <= 4; filter++)
            {
                FilterRow(raw, y, stride, filter, candidate);
                long score = 0;
                foreach (var b in candidate) score += b < 128 ? b : 256 - b;
                if (score < best)
                {
                    best = score;
                    filtered[rowOut] = filter;
                    candidate.CopyTo(filtered, rowOut + 1);
                }
            }
        }

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(filtered);

        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), image.Height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = 6;  // colour type RGBA
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void FilterRow(byte[] raw, int y, int stride, byte filter, byte[] output)
    {
        var row = y * stride;
        var prev = row - stride;
        for (var i = 0; i < stride; i++)
        {
            int x = raw[row + i];
            int a = i >= 4 ? raw[row + i - 4] : 0;
            int b = y > 0 ? raw[prev + i] : 0;
            int c = y > 0 && i >= 4 ? raw[prev + i - 4] : 0;
            output[i] = filter switch
            {
                0 => (byte)x,
                1 => (byte)(x - a),
                2 => (byte)(x - b),
                3 => (byte)(x - ((a + b) >> 1)),
                _ => (byte)(x - Paeth(a, b, c)),
            };
        }
    }

    internal static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = Crc32.Update(Crc32.Compute(typeBytes), data);
        Span<byte> crcBytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crcBytes, crc);
        s.Write(crcBytes);
    }
}
