using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using Zindral.Engine;

namespace Zindral.Game.App;

/// <summary>
/// A picture fetched from the network, kept as a PNG file in the user's data directory (named by its
/// content, so a changed picture never shows a stale texture) and shown as a UI sprite. Only PNG is
/// accepted, of at most <see cref="MaxSide"/> pixels a side.
/// </summary>
public static class DownloadedPicture
{
    public const int MaxSide = 4096;
    public const long MaxBytes = 4 * 1024 * 1024;
    private static readonly byte[] pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The folder of kept pictures.</summary>
    public static string CacheDirectory => Path.Combine(AppDirectories.Data, "picture-cache");

    /// <summary>Width and height of a PNG, or null when the bytes are not a usable PNG.</summary>
    public static (int Width, int Height)? PngSize(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 24 || !bytes[..8].SequenceEqual(pngSignature)) return null;
        var width = BinaryPrimitives.ReadInt32BigEndian(bytes[16..20]);
        var height = BinaryPrimitives.ReadInt32BigEndian(bytes[20..24]);
        return width is > 0 and <= MaxSide && height is > 0 and <= MaxSide ? (width, height) : null;
    }

    /// <summary>Keeps the bytes and makes a sprite of them; null (logged) when they are not a usable PNG or can't be written.</summary>
    public static Sprite? Keep(byte[] bytes, string source)
    {
        if (bytes.Length > MaxBytes || PngSize(bytes) is not var (width, height))
        {
            Log.Warning($"picture {source} is not a PNG of at most {MaxSide} pixels a side, not shown");
            return null;
        }
        try
        {
            Directory.CreateDirectory(CacheDirectory);
            var path = Path.Combine(CacheDirectory, Convert.ToHexString(SHA256.HashData(bytes))[..32].ToLowerInvariant() + ".png");
            if (!File.Exists(path)) AtomicFile.WriteAllBytes(path, bytes);
            return FromFile(path, width, height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"picture {source} can't be kept: {e.Message}");
            return null;
        }
    }

    /// <summary>A PNG file on this machine as a sprite; null when it is missing or not a usable PNG.</summary>
    public static Sprite? Load(string path)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using (var stream = File.OpenRead(path))
                if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return null;
            return PngSize(header) is var (width, height) ? FromFile(path, width, height) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"picture {path} can't be read: {e.Message}");
            return null;
        }
    }

    private static Sprite FromFile(string path, int width, int height) =>
        new(Path.GetFileName(path), Path.GetFullPath(path), 0, 0, width, height, new Vector2(0.5f, 0.5f));
}
