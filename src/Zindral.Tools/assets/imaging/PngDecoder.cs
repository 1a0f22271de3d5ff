using System.Buffers.Binary;
using StbImageSharp;

namespace Zindral.Tools.Assets;

/// <summary>
/// Reads PNG files through StbImageSharp into RGBA. A file that isn't a PNG, is damaged or
/// truncated, or whose header asks for more than <see cref="MaxPixels"/> fails with
/// <see cref="PngFormatException"/>, before any pixel memory is taken for a hostile size.
/// </summary>
public static class PngDecoder
{
    /// <summary>Refuses images above this many pixels so a hostile header cannot exhaust memory.</summary>
    public const long MaxPixels = 1L << 26;

    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static Canvas Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < Signature.Length || !file[..Signature.Length].SequenceEqual(Signature))
            throw new PngFormatException("not a PNG file (bad signature)");
        // The size of the first chunk (IHDR, as the format requires) is checked before the decoder takes memory for it.
        if (file.Length >= 24 && file[12..16].SequenceEqual("IHDR"u8))
        {
            var width = BinaryPrimitives.ReadInt32BigEndian(file[16..]);
            var height = BinaryPrimitives.ReadInt32BigEndian(file[20..]);
            if (width <= 0 || height <= 0 || (long)width * height > MaxPixels) throw new PngFormatException($"unsupported PNG size {width}x{height}");
        }
        var bytes = file.ToArray();
        try
        {
            var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            return Canvas.FromBytes(image.Width, image.Height, image.Data);
        }
        catch (Exception e) when (e is not PngFormatException and not OutOfMemoryException)
        {
            // The decoder reports damage with exceptions of its own kinds (and, on some truncations, index errors).
            throw new PngFormatException($"damaged PNG: {e.Message}");
        }
    }
}
