/*
 * Writes raw RGBA pixels out as PNG bytes in memory, and recognises PNG data by its leading bytes
 * alone.
 */
using StbImageWriteSharp;

namespace Zindral.Game.Online;

/// <summary>Small 8-bit RGBA pictures as PNG, for level thumbnails.</summary>
public static class PngFile
{
    private static readonly byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>
    /// The length is tested first because slicing shorter input would throw; nothing after the
    /// eighth byte is looked at.
    /// </summary>
    public static bool HasSignature(ReadOnlySpan<byte> bytes) => bytes.Length >= 8 && bytes[..8].SequenceEqual(signature);

    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size", nameof(rgba));
        using var png = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
