using Microsoft.Xna.Framework.Graphics;
using Zindral.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zindral.Desktop;

/// <summary>
/// Textures by the name sprites give them (a path under the assets directory, ".png" when it has no
/// extension), loaded from PNG on first use with premultiplied alpha. A missing or unreadable image
/// is logged once and stays missing: the caller draws <see cref="Placeholder"/> in its place.
/// Names starting with "builtin:" are made here, not read: "builtin:white" (one white pixel, for flat
/// bars and rectangles), "builtin:particle" (a soft white dot, the default particle) and
/// "builtin:quadrants" (32x32: red, green / blue, yellow), which shows how a sprite is turned.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    public const string ImageExtension = ".png";
    public const string BuiltInPrefix = "builtin:";
    public const string WhiteName = BuiltInPrefix + "white";
    public const string QuadrantsName = BuiltInPrefix + "quadrants";
    public const string ParticleName = BuiltInPrefix + "particle";
    public const int QuadrantsSize = 32;
    public const int ParticleSize = 32;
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
        if (name.StartsWith(BuiltInPrefix, StringComparison.Ordinal)) return BuiltIn(name);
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

    private Texture2D? BuiltIn(string name)
    {
        switch (name)
        {
            case WhiteName:
                return White;
            case QuadrantsName:
                var pixels = new XnaColor[QuadrantsSize * QuadrantsSize];
                var half = QuadrantsSize / 2;
                for (var y = 0; y < QuadrantsSize; y++)
                for (var x = 0; x < QuadrantsSize; x++)
                    pixels[y * QuadrantsSize + x] = (x < half, y < half) switch
                    {
                        (true, true) => XnaColor.Red,
                        (false, true) => XnaColor.Lime,
                        (true, false) => XnaColor.Blue,
                        _ => XnaColor.Yellow,
                    };
                var texture = new Texture2D(device, QuadrantsSize, QuadrantsSize);
                texture.SetData(pixels);
                return texture;
            case ParticleName:
                return SoftDot();
            default:
                Log.Warning($"texture '{name}' is no built-in texture: drawing a magenta placeholder");
                return null;
        }
    }

    /// <summary>White, opaque in the middle and fading to nothing at the rim (premultiplied).</summary>
    private Texture2D SoftDot()
    {
        var pixels = new XnaColor[ParticleSize * ParticleSize];
        var centre = (ParticleSize - 1) / 2f;
        for (var y = 0; y < ParticleSize; y++)
        for (var x = 0; x < ParticleSize; x++)
        {
            var d = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / (ParticleSize / 2f);
            var a = Math.Clamp(1f - MathF.Max(0f, d - 0.5f) * 2f, 0f, 1f);
            pixels[y * ParticleSize + x] = new XnaColor(a, a, a, a);
        }
        var texture = new Texture2D(device, ParticleSize, ParticleSize);
        texture.SetData(pixels);
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in byName.Values)
            if (texture != White) texture?.Dispose();
        byName.Clear();
        White.Dispose();
    }
}
