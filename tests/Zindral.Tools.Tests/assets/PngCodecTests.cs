using System.Buffers.Binary;
using Zindral.Tools.Assets;

namespace Zindral.Tools.Tests.Assets;

public sealed class PngCodecTests
{
    private static Canvas Sample()
    {
        var c = new Canvas(37, 11);
        var rng = new Rng(5);
        for (var y = 0; y < c.Height; y++)
            for (var x = 0; x < c.Width; x++)
                c.Set(x, y, new Rgba((byte)rng.Int(0, 256), (byte)rng.Int(0, 256), (byte)rng.Int(0, 256), (byte)(x % 3 == 0 ? 0 : rng.Int(0, 256))));
        return c;
    }

    [Fact]
    public void EncodedImageDecodesToTheSamePixels()
    {
        var c = Sample();
        var back = PngDecoder.Decode(PngEncoder.Encode(c));
        Assert.Equal(c.ToBytes(), back.ToBytes());
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "signature", "signature" },
        { "crc", "CRC mismatch" },
        { "truncated", "truncated" },
        { "depth16", "bit depth 16" },
        { "interlaced", "interlaced" },
        { "huge", "unsupported PNG size" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void DamagedFilesFailWithTheReason(string damage, string expected)
    {
        var png = PngEncoder.Encode(Sample());
        // IHDR data starts at byte 16: width, height, depth, colour type, compression, filter, interlace.
        switch (damage)
        {
            case "signature": png[1] = (byte)'X'; break;
            case "crc": png[40] ^= 0xFF; break;
            case "truncated": png = png[..(png.Length / 2)]; break;
            case "depth16": png[24] = 16; FixIhdrCrc(png); break;
            case "interlaced": png[28] = 1; FixIhdrCrc(png); break;
            case "huge": BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 1 << 20); BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 1 << 20); FixIhdrCrc(png); break;
        }
        var e = Assert.Throws<PngFormatException>(() => PngDecoder.Decode(png));
        Assert.Contains(expected, e.Message);
    }

    private static void FixIhdrCrc(byte[] png) =>
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(29), Crc32.Compute(png.AsSpan(12, 17)));
}
