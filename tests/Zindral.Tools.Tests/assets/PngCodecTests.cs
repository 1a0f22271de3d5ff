/*
 * Round-trips a small canvas through PngEncoder and PngDecoder, then feeds the decoder damaged
 * files. Sample supplies the picture, and the damage cases alter its encoded bytes at fixed
 * offsets, directly or through WithSize and WithImageData. These offsets rely on the encoder
 * writing the IDAT chunk straight after IHDR.
 */
using System.Buffers.Binary;
using Zindral.Tools.Assets;

namespace Zindral.Tools.Tests.Assets;

public sealed class PngCodecTests
{
    /// <summary>
    /// The fixed seed makes each call return the same pixels, which the test that encodes two
    /// samples depends on. Every third column has alpha 0 but random colour, so a codec that
    /// dropped the colour of transparent pixels would fail the round trip.
    /// </summary>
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
        Assert.Equal((c.Width, c.Height), (back.Width, back.Height));
        Assert.Equal(c.ToBytes(), back.ToBytes());
    }

    [Fact]
    public void TheSameCanvasEncodesToTheSameBytes() => Assert.Equal(PngEncoder.Encode(Sample()), PngEncoder.Encode(Sample()));

    [Theory]
    [InlineData("signature", "not a PNG")]
    [InlineData("text", "not a PNG")]
    [InlineData("empty", "not a PNG")]
    [InlineData("header only", "damaged PNG")]
    [InlineData("truncated", "damaged PNG")]
    [InlineData("image data", "damaged PNG")]
    [InlineData("huge", "unsupported PNG size")]
    public void DamagedFilesFailCleanlyWithAPngError(string damage, string expected)
    {
        // Encoded afresh for each case, as the helpers below change the array in place.
        var png = PngEncoder.Encode(Sample());
        // IHDR data starts at byte 16 (width, height...); the first IDAT chunk follows it at byte 33.
        png = damage switch
        {
            "signature" => [.. png[..1], (byte)'X', .. png[2..]],
            "text" => "{ \"not\": \"an image\" }"u8.ToArray(),
            "empty" => [],
            "header only" => png[..33],
            "truncated" => png[..(png.Length / 2)],
            "image data" => WithImageData(png, 0xFF),
            _ => WithSize(png, 1 << 20, 1 << 20),
        };
        var e = Assert.Throws<PngFormatException>(() => PngDecoder.Decode(png));
        Assert.Contains(expected, e.Message);
        // The message must fit on one line of error output.
        Assert.DoesNotContain('\n', e.Message);
    }

    private static byte[] WithSize(byte[] png, int width, int height)
    {
        // Only the two size fields change and the chunk's checksum is left as it was, yet the
        // "huge" case expects the size message.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    /// <summary>The first IDAT chunk's compressed bytes all overwritten (its length and type left alone).</summary>
    private static byte[] WithImageData(byte[] png, byte value)
    {
        // A chunk is a four-byte length, a four-byte type, then data: from byte 33 that puts the
        // type at 37 and the data at 41.
        var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(33));
        Assert.Equal("IDAT"u8.ToArray(), png[37..41]);
        png.AsSpan(41, length).Fill(value);
        return png;
    }
}
