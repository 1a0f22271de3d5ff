/*
 * Loads one typeface from Myra's assembly and hands out fonts by pixel size, creating a size on
 * first request and returning the same instance afterwards. Disposing it disposes the font system
 * behind those fonts, so they must no longer be drawn with by then.
 */
using FontStashSharp;

namespace Zindral.Desktop.Ui;

/// <summary>The menus' typeface (Inter, embedded in Myra) at whole pixel sizes.</summary>
internal sealed class UiFonts : IDisposable
{
    public const string FontResource = "Myra.Resources.Inter-Regular.ttf";
    public const int MinimumPixels = 4;
    public const int MaximumPixels = 200;

    private readonly FontSystem fonts = new();
    private readonly Dictionary<int, SpriteFontBase> bySize = new();

    public UiFonts()
    {
        using var stream = typeof(Myra.MyraEnvironment).Assembly.GetManifestResourceStream(FontResource)
            ?? throw new InvalidOperationException($"the font {FontResource} is missing from Myra's assembly");
        fonts.AddFont(stream);
    }

    /// <summary>The font whose size is nearest to <paramref name="pixels"/>.</summary>
    public SpriteFontBase Get(float pixels)
    {
        // Rounding limits how many sizes are created while the scale changes smoothly. A size of
        // 17.3 gives 17, and 2 is raised to 4.
        var size = Math.Clamp((int)MathF.Round(pixels), MinimumPixels, MaximumPixels);
        if (!bySize.TryGetValue(size, out var font))
        {
            font = fonts.GetFont(size);
            bySize[size] = font;
        }
        return font;
    }

    public void Dispose() => fonts.Dispose();
}
