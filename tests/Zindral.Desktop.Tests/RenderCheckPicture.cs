/*
 * Compares a screenshot of the check scene with the colours expected at chosen points.
 * AssertMatches pins the picture size first, because the coordinates hold just for that size, then
 * samples sprites, HUD, line, particle and text. At turns world points into pixels, RedToBlue
 * works out the line's gradient, and Expect does the tolerant comparison. Text is checked for
 * presence alone, since its exact pixels depend on glyph shapes.
 */
namespace Zindral.Desktop.Tests;

/// <summary>What the renderer's check scene must look like at 1280x720 (72 pixels per world unit, centre 640,360).</summary>
public static class RenderCheckPicture
{
    private static readonly (int R, int G, int B) Red = (255, 0, 0), Green = (0, 255, 0), Blue = (0, 0, 255), Yellow = (255, 255, 0);
    private static readonly (int R, int G, int B) Magenta = (255, 0, 255), Cyan = (0, 255, 255), Grey = (128, 128, 128), Background = (51, 51, 51);

    /// <summary>Screen pixel of a world point.</summary>
    private static (int X, int Y) At(float x, float y) => ((int)MathF.Round(640 + 72 * x), (int)MathF.Round(360 - 72 * y));

    public static void AssertMatches(PngImage image)
    {
        Assert.Equal((1280, 720), (image.Width, image.Height));
        // Quadrant centres of a 2x2-unit sprite lie half a unit from its centre.
        Expect(image, "plain, top-left", At(-7.5f, 3f), Red);
        Expect(image, "plain, top-right", At(-6.5f, 3f), Green);
        Expect(image, "plain, bottom-left", At(-7.5f, 2f), Blue);
        Expect(image, "plain, bottom-right", At(-6.5f, 2f), Yellow);
        Expect(image, "mirrored, top-left", At(-4.5f, 3f), Green);
        Expect(image, "mirrored, bottom-left", At(-4.5f, 2f), Yellow);
        Expect(image, "turned 90° left, top-left", At(-1.5f, 3f), Green);
        Expect(image, "turned 90° left, bottom-left", At(-1.5f, 2f), Red);
        Expect(image, "turned 90° left, bottom-right", At(-0.5f, 2f), Blue);
        Expect(image, "tiled, first tile's top-left", At(1.75f, 2.75f), Red);
        Expect(image, "tiled, second tile's top-left", At(2.75f, 2.75f), Red);
        Expect(image, "tiled, second tile's bottom-right", At(3.25f, 2.25f), Yellow);
        Expect(image, "higher sorting order on top", At(6f, 2.5f), Red);
        Expect(image, "smaller depth in front", At(7.5f, 2.5f), Green);
        Expect(image, "half-transparent white over black", At(-7f, -1.5f), Grey);
        Expect(image, "missing texture", At(-4f, -1.5f), Magenta);
        Expect(image, "child of a mirroring parent, top-left", At(-1.5f, -1f), Green);
        // HUD points are given directly in pixels, as the HUD does not follow the world camera.
        Expect(image, "HUD box hanging from the top-right corner", (1220, 35), Cyan);
        // The line runs red to blue over its length: 6 units along y = -4, then 1.41 up to the right.
        Expect(image, "line, near its red start", At(-5.9f, -4f), RedToBlue(0.1f));
        Expect(image, "line, three quarters along", At(-0.5f, -4f), RedToBlue(5.5f));
        // Past the bend the line climbs diagonally, so 0.9 units to the right add 0.9 * √2 to the
        // 6 already run.
        Expect(image, "line, past the bend", At(0.9f, -3.1f), RedToBlue(6f + 0.9f * MathF.Sqrt(2f)));
        Expect(image, "particle's middle", At(6f, -4f), (255, 128, 0));
        var rim = image[At(6.4f, -4f).X, At(6.4f, -4f).Y];
        // A soft rim is a blend, so it must differ clearly from both the particle's middle and the
        // background.
        Assert.True(PngImage.Distance(rim, (255, 128, 0)) > 40 && PngImage.Distance(rim, Background) > 40, $"the particle's rim is not soft: {rim}");
        Expect(image, "background", (640, 700), Background);
        Assert.True(image.HasDetailIn(12, 12, 80, 45, Background), "the HUD text is missing from the top-left corner");
        // World y points up and pixel y down, so y = -1 gives the upper edge: the rectangle runs
        // from (820, 432) to (1036, 504).
        Assert.True(image.HasDetailIn(At(2.5f, 0f).X, At(0, -1f).Y, At(5.5f, 0f).X, At(0, -2f).Y, Background), "the world text is missing");
    }

    /// <summary>
    /// The full length is 6 + √2, about 7.41. At distance 5.5, t is about 0.74 and the colour (65,
    /// 0, 189).
    /// </summary>
    private static (int R, int G, int B) RedToBlue(float distance)
    {
        var t = distance / (6f + MathF.Sqrt(2f));
        return ((int)(255 * (1 - t)), 0, (int)(255 * t));
    }

    /// <summary>
    /// The tolerance of 12 is the sum over the three channels, which leaves room for rounding and
    /// blending.
    /// </summary>
    private static void Expect(PngImage image, string what, (int X, int Y) at, (int R, int G, int B) colour)
    {
        var actual = image[at.X, at.Y];
        Assert.True(PngImage.Distance(actual, colour) <= 12, $"{what} at {at}: expected {colour}, found {actual}");
    }
}
