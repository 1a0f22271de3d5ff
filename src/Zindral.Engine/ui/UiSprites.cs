using System.Buffers.Binary;

namespace Zindral.Engine.UI;

/// <summary>Whole images under the assets as UI sprites, sized from their PNG header and kept once loaded.</summary>
public static class UiSprites
{
    private static readonly byte[] pngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly Dictionary<string, Sprite?> loaded = new(StringComparer.Ordinal);

    /// <summary>
    /// The image at <paramref name="path"/> (relative to the assets) as a sprite with optional
    /// nine-slice borders, or null when it is missing or not a PNG (logged once).
    /// </summary>
    public static Sprite? Load(string path, (int Left, int Bottom, int Right, int Top) border = default)
    {
        if (loaded.TryGetValue(path, out var cached)) return cached;
        var sprite = Read(path, border);
        loaded[path] = sprite;
        return sprite;
    }

    private static Sprite? Read(string path, (int Left, int Bottom, int Right, int Top) border)
    {
        var full = AssetPaths.Combine(path);
        try
        {
            Span<byte> header = stackalloc byte[24];
            using (var stream = File.OpenRead(full))
            {
                if (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length || !header[..8].SequenceEqual(pngSignature))
                {
                    Log.Error($"UI image {full} is not a PNG");
                    return null;
                }
            }
            var width = BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
            var height = BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
            if (width <= 0 || height <= 0)
            {
                Log.Error($"UI image {full} has no size");
                return null;
            }
            return new Sprite(path, path, 0, 0, width, height, new System.Numerics.Vector2(0.5f, 0.5f)) { Border = border };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"UI image {full} can't be read: {e.Message}");
            return null;
        }
    }
}
