using Microsoft.Xna.Framework.Graphics;
using Zindral.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zindral.Desktop;

/// <summary>
/// Textures by the name sprites give them (a path under the assets directory, ".png" when it has no
/// extension), loaded from PNG on first use with premultiplied alpha. A missing or unreadable image
/// is logged once and stays missing: the caller draws <see cref="Placeholder"/> in its place.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    public const string ImageExtension = ".png";
    public static readonly XnaColor PlaceholderColor = new(255, 0, 255);

    private readonly GraphicsDevice device;
    private readonly Dictionary<string, Texture2D?> byName = new(StringComparer.Ordinal);

    public TextureCache(GraphicsDevice device)
    {
        this.device = device;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { XnaColor.White });
    }

    /// <summary>One white pixel: tinted, it draws the magenta placeholder, lines and flat rectangles.</summary>
    public Texture2D White { get; }
    public Texture2D Placeholder => White;

    /// <summary>The texture, or null when it is missing or unreadable.</summary>
    public Texture2D? Get(string name)
    {
        if (byName.TryGetValue(name, out var cached)) return cached;
        var texture = Load(name);
        byName[name] = texture;
        return texture;
    }

    public static string PathOf(string name) => AssetPaths.Combine(Path.HasExtension(name) ? name : name + ImageExtension);

    private Texture2D? Load(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path))
        {
            Log.Warning($"texture '{name}' not found at {path}: drawing a magenta placeholder");
            return null;
        }
        try
        {
            using var stream = File.OpenRead(path);
            return Texture2D.FromStream(device, stream, DefaultColorProcessors.PremultiplyAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"texture '{name}' could not be read from {path}: {e.Message}; drawing a magenta placeholder");
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var texture in byName.Values) texture?.Dispose();
        byName.Clear();
        White.Dispose();
    }
}
