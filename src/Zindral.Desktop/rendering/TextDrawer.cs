using System.Numerics;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Zindral.Engine;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;

namespace Zindral.Desktop;

/// <summary>
/// Draws text renderers with FontStashSharp and the Inter font Myra embeds. Glyphs are rasterized at
/// whole pixel sizes up to <see cref="MaximumGlyphPixels"/> and scaled from there, so a zooming camera
/// does not fill the atlas with every fractional size.
/// </summary>
internal sealed class TextDrawer : IDisposable
{
    public const string FontResource = "Myra.Resources.Inter-Regular.ttf";
    public const float MinimumPixels = 2f;
    public const float MaximumGlyphPixels = 128f;
    private const int LineCacheLimit = 512;

    private readonly FontSystem fonts = new();
    private readonly Dictionary<string, string[]> lineCache = new(StringComparer.Ordinal);

    public TextDrawer()
    {
        using var stream = typeof(Myra.MyraEnvironment).Assembly.GetManifestResourceStream(FontResource)
            ?? throw new InvalidOperationException($"the font {FontResource} is missing from Myra's assembly");
        fonts.AddFont(stream);
    }

    public void DrawWorld(in DrawItem item, in DrawContext context)
    {
        var text = (TextRenderer)item.Component;
        var toScreen = item.World * context.View.WorldToScreen;
        var origin = Vector2.Transform(Vector2.Zero, toScreen);
        var across = Vector2.TransformNormal(Vector2.UnitX, toScreen);
        var up = Vector2.TransformNormal(Vector2.UnitY, toScreen);
        // A mirrored object does not mirror its text: keep the reading direction.
        var mirrored = across.X * -up.Y - across.Y * -up.X < 0f;
        var rotation = mirrored ? MathF.Atan2(-across.Y, -across.X) : MathF.Atan2(across.Y, across.X);
        var pixels = text.SizeInPixels ? text.FontSize : text.FontSize * up.Length();
        DrawBlock(context.Batch, text.Text, origin, pixels, rotation, text.Pivot, ColorConversion.Premultiplied(text.Color));
    }

    public void DrawHud(in DrawItem item, SpriteBatch batch, Vector2 screenSize)
    {
        var text = (TextRenderer)item.Component;
        DrawBlock(batch, text.Text, text.ScreenPosition(screenSize), text.FontSize, 0f, text.Pivot, ColorConversion.Premultiplied(text.Color));
    }

    /// <summary>The size in pixels of a text block (widest line by line count) at a line height of <paramref name="pixels"/>.</summary>
    public Vector2 Measure(string text, float pixels)
    {
        var (font, scale) = FontFor(pixels);
        var lines = Lines(text);
        var width = 0f;
        foreach (var line in lines) width = MathF.Max(width, font.MeasureString(line).X);
        return new Vector2(width, font.LineHeight * lines.Length) * scale;
    }

    /// <summary>Draws lines of text so that the block's pivot (0..1, origin top-left) lands on <paramref name="position"/>.</summary>
    public void DrawBlock(SpriteBatch batch, string text, Vector2 position, float pixels, float rotation, Vector2 pivot, XnaColor color)
    {
        if (pixels < MinimumPixels || text.Length == 0) return;
        var (font, scale) = FontFor(pixels);
        var lineHeight = font.LineHeight;
        if (text.IndexOf('\n') < 0)
        {
            DrawLine(batch, font, text, position, rotation, new Vector2(pivot.X * font.MeasureString(text).X, pivot.Y * lineHeight), scale, color);
            return;
        }
        var lines = Lines(text);
        var blockHeight = lineHeight * lines.Length;
        for (var i = 0; i < lines.Length; i++)
        {
            // Each line is aligned by the pivot's x: left, centred or right within the block.
            var origin = new Vector2(pivot.X * font.MeasureString(lines[i]).X, pivot.Y * blockHeight - i * lineHeight);
            DrawLine(batch, font, lines[i], position, rotation, origin, scale, color);
        }
    }

    private static void DrawLine(SpriteBatch batch, SpriteFontBase font, string line, Vector2 position, float rotation, Vector2 origin, float scale, XnaColor color)
    {
        if (rotation == 0f && scale == 1f)
        {
            // Upright text at its own size lands on whole pixels, where glyphs stay sharp.
            position = new Vector2(MathF.Round(position.X - origin.X) + origin.X, MathF.Round(position.Y - origin.Y) + origin.Y);
        }
        font.DrawText(batch, line, new XnaVector2(position.X, position.Y), color, rotation, new XnaVector2(origin.X, origin.Y), new XnaVector2(scale, scale));
    }

    private (SpriteFontBase Font, float Scale) FontFor(float pixels)
    {
        var size = Math.Clamp(MathF.Round(pixels), MinimumPixels, MaximumGlyphPixels);
        return (fonts.GetFont(size), pixels / size);
    }

    private string[] Lines(string text)
    {
        if (lineCache.TryGetValue(text, out var lines)) return lines;
        if (lineCache.Count >= LineCacheLimit) lineCache.Clear();
        lines = text.Replace("\r\n", "\n").Split('\n');
        lineCache[text] = lines;
        return lines;
    }

    public void Dispose() => fonts.Dispose();
}
