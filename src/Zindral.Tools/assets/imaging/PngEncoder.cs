using StbImageWriteSharp;

namespace Zindral.Tools.Assets;

/// <summary>Writes 8-bit RGBA PNG files through StbImageWriteSharp; the same canvas always gives the same bytes.</summary>
public static class PngEncoder
{
    public static byte[] Encode(Canvas image)
    {
        using var png = new MemoryStream();
        new ImageWriter().WritePng(image.ToBytes(), image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }
}
