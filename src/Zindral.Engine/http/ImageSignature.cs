namespace Zindral.Engine;

/// <summary>Recognises the picture formats the renderer can load by their first bytes.</summary>
internal static class ImageSignature
{
    public static bool IsImage(ReadOnlySpan<byte> b) =>
        b.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A])
        || b.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF])
        || b.StartsWith("GIF87a"u8) || b.StartsWith("GIF89a"u8)
        || (b.Length > 14 && b[0] == (byte)'B' && b[1] == (byte)'M');
}
