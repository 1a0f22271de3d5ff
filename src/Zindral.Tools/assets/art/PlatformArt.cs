/*
 * Draws the platform, ladder, water and spring images and registers them under fixed names in the
 * atlas shared with TerrainArt. Draw is the entry point; it calls one private painter per image or
 * animation frame, and each returns a new canvas. Pieces meant to repeat keep their pattern
 * continuous across cell edges, which is why several place ink by hand instead of calling Outline.
 * WaterTop builds on WaterBody, so a change to the body also shows under the surface.
 */
namespace Zindral.Tools.Assets;

/// <summary>One-way and moving platforms, ladders, water and spring pads (terrain atlas).</summary>
public static class PlatformArt
{
    /// <summary>
    /// The cell size comes from TerrainArt, but much of the art uses literal positions, such as a
    /// spring base that fills rows 27 to 31, so it needs cells of at least 32 pixels.
    /// </summary>
    private const int T = TerrainArt.T;
    private const string Atlas = TerrainArt.Atlas;

    public static void Draw(ArtBook book)
    {
        book.Add(Atlas, "oneway_wood", OneWay(Pal.Wood, Pal.WoodLight, Pal.WoodDark, rope: true), extrude: true);
        book.Add(Atlas, "oneway_stone", OneWay(Pal.Stone, Pal.StoneLight, Pal.StoneDark, rope: false), extrude: true);
        book.Add(Atlas, "moving_platform", MovingPlatform());
        book.Add(Atlas, "ladder", Ladder(), extrude: true);
        // Frame 0 is registered without a suffix, so the names run water_top, water_top_1,
        // water_top_2, water_top_3.
        for (var f = 0; f < 4; f++) book.Add(Atlas, f == 0 ? "water_top" : $"water_top_{f}", WaterTop(f), extrude: true);
        book.Add(Atlas, "water_body", WaterBody(), extrude: true);
        for (var f = 0; f < 3; f++) book.Add(Atlas, $"spring_{f}", Spring(f));
    }

    /// <summary>A plank deck across the top of the cell with a rail below; it tiles left to right.</summary>
    private static Canvas OneWay(Rgba main, Rgba light, Rgba dark, bool rope)
    {
        var c = new Canvas(T, T);
        for (var x = 0; x < T; x++)
        {
            for (var y = 1; y <= 6; y++)
            {
                var col = y == 1 ? light : y == 6 ? dark : main;
                // Plank seams fall every 16 columns and skip row 1, which keeps the highlight
                // along the top edge unbroken.
                if (x % 16 == 0 && y > 1) col = dark.Shade(-0.2);
                if (Noise.White(x, y, 71) < 0.08) col = col.Shade(-0.1);
                c.Set(x, y, col);
            }
            c.Set(x, 0, Pal.Ink);
            c.Set(x, 7, Pal.Ink);
        }
        // Nail heads.
        foreach (var nx in new[] { 3, 12, 19, 28 }) c.Set(nx, 3, Pal.SteelLight);
        if (rope)
        {
            // Rope hanging in a shallow curve under the deck.
            for (var x = 0; x < T; x++)
            {
                // Half a sine wave: the sag is 0 at x = 0, 3 at the middle of the cell and back
                // near 0 at the right edge, so ropes in neighbouring cells meet.
                var sag = (int)Math.Round(3 * DetMath.Sin(DetMath.Pi * x / T));
                c.Set(x, 10 + sag, Pal.Cream.Shade(-0.1));
                c.Set(x, 11 + sag, Pal.Ink);
            }
        }
        else
        {
            // Stone corbels under the ledge.
            foreach (var bx in new[] { 4, 20 })
            {
                c.FillRect(bx, 8, 8, 3, dark);
                c.FillRect(bx + 2, 11, 4, 2, dark.Shade(-0.2));
            }
            // Only the stone version needs this, to ink around its corbels; the wooden one already
            // has its ink rows at 0 and 7 and beneath the rope.
            c.Outline(Pal.Ink);
        }
        return c;
    }

    /// <summary>A three-cell metal platform with hazard stripes, drawn centred on its cell.</summary>
    private static Canvas MovingPlatform()
    {
        var c = new Canvas(T * 3, T);
        c.FillRect(1, 1, T * 3 - 2, 10, Pal.Steel);
        c.HLine(1, T * 3 - 2, 1, Pal.SteelLight);
        c.HLine(1, T * 3 - 2, 2, Pal.SteelLight.Shade(-0.1));
        c.HLine(1, T * 3 - 2, 10, Pal.SteelDark);
        // Hazard stripes along the front face.
        for (var x = 2; x < T * 3 - 2; x++)
            for (var y = 5; y <= 8; y++)
                c.Set(x, y, ((x + y) / 3) % 2 == 0 ? Pal.Gold : Pal.Ink.Shade(0.15));
        for (var x = 6; x < T * 3; x += 14) c.Set(x, 3, Pal.SteelDark);
        // Thruster pods underneath.
        foreach (var px in new[] { 14, T * 3 - 20 })
        {
            c.FillRect(px, 11, 6, 4, Pal.SteelDark);
            c.FillRect(px + 1, 15, 4, 1, Pal.Cyan);
        }
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Ladder()
    {
        var c = new Canvas(T, T);
        // The rails run the full height with ink only at their sides, so stacked cells join
        // without a line between them.
        foreach (var rx in new[] { 6, 23 })
            for (var y = 0; y < T; y++)
            {
                c.Set(rx - 1, y, Pal.Ink);
                c.Set(rx, y, Pal.WoodLight);
                c.Set(rx + 1, y, Pal.Wood);
                c.Set(rx + 2, y, Pal.WoodDark);
                c.Set(rx + 3, y, Pal.Ink);
            }
        // Rungs begin at row 4 and repeat every 8 rows, so the spacing carries on into the next
        // cell when T is a multiple of 8.
        for (var ry = 4; ry < T; ry += 8)
        {
            c.HLine(10, 22, ry - 1, Pal.Ink);
            c.HLine(10, 22, ry, Pal.WoodLight);
            c.HLine(10, 22, ry + 1, Pal.Wood);
            c.HLine(10, 22, ry + 2, Pal.Ink);
        }
        return c;
    }

    private const byte WaterAlpha = 150;

    private static Canvas WaterBody()
    {
        var c = new Canvas(T, T);
        for (var y = 0; y < T; y++)
            for (var x = 0; x < T; x++)
            {
                var n = Noise.Value(x, y, 8, 81, T / 8);
                var col = Rgba.Lerp(Pal.WaterDeep, Pal.Water, 0.3 + n * 0.5).WithAlpha(WaterAlpha);
                // Soft caustic lines.
                var caustic = DetMath.Sin(x * DetMath.TwoPi / 32 + DetMath.Sin(y * DetMath.TwoPi / 32) * 1.5) * DetMath.Sin(y * DetMath.TwoPi / 16);
                // Only the peaks above 0.8 are lightened, leaving thin lines. The waves behind
                // them have periods of 32 and 16 pixels, so they tile when T is a multiple of 32.
                // Alpha is set again so that the lines are as see-through as the rest.
                if (caustic > 0.8) col = Rgba.Lerp(col, Pal.Water.Shade(0.3), 0.35).WithAlpha(WaterAlpha);
                c.Set(x, y, col);
            }
        return c;
    }

    /// <summary>The surface cell: the body below a wavy line of foam, in four frames that loop.</summary>
    private static Canvas WaterTop(int frame)
    {
        var c = WaterBody();
        for (var x = 0; x < T; x++)
        {
            // The surface swings between rows 3 and 7. Each frame moves the wave 8 pixels, so with
            // T = 32 the fourth step lands back on frame 0 and the loop closes.
            var surface = 5 + (int)Math.Round(1.6 * DetMath.Sin((x + frame * 8) * DetMath.TwoPi / T));
            for (var y = 0; y < surface; y++) c.Set(x, y, Rgba.Clear);
            c.Set(x, surface, Pal.Foam.WithAlpha(230));
            c.Set(x, surface + 1, Pal.Water.Shade(0.35).WithAlpha(200));
            // Glints sit 11 columns apart and shift left by 3 each frame: 0, 11, 22 in frame 0,
            // then 8, 19, 30.
            if ((x + frame * 3) % 11 == 0) c.Set(x, surface + 3, Pal.Foam.WithAlpha(170));
        }
        return c;
    }

    /// <summary>Spring pad: 0 at rest, 1 squeezed, 2 launched (stretched).</summary>
    private static Canvas Spring(int frame)
    {
        var c = new Canvas(T, T);
        // Rows count downwards, so 21 is the squeezed pad and 8 the launched one.
        var padTop = frame switch { 0 => 16, 1 => 21, _ => 8 };
        // Base plate.
        c.FillRect(4, 27, 24, 5, Pal.SteelDark);
        c.HLine(4, 27, 27, Pal.Steel);
        // Coil from the base up to the pad.
        var coilTop = padTop + 5;
        var turns = 4;
        // The room left for the coil: 6 rows at rest, 1 when squeezed and 14 when launched. The
        // same four turns are spread over it, so the coil visibly tightens or stretches.
        var h = 27 - coilTop;
        for (var i = 0; i <= h; i++)
        {
            var y = coilTop + i;
            // Runs from 0 at the pad to 4 at the base; Math.Max keeps the division valid should a
            // pad position leave no height.
            var phase = (double)i / Math.Max(1, h) * turns;
            var x = 16 + (int)Math.Round(7 * DetMath.Sin(phase * DetMath.TwoPi));
            // The tone flips every half turn, which separates the front of the coil from the back.
            c.FillRect(x - 1, y, 3, 1, (int)(phase * 2) % 2 == 0 ? Pal.SteelLight : Pal.Steel);
        }
        // The pad.
        c.FillRect(3, padTop, 26, 5, Pal.Red);
        c.HLine(4, 27, padTop, Pal.Red.Shade(0.35));
        c.HLine(3, 28, padTop + 4, Pal.RedDark);
        c.FillRect(10, padTop + 1, 12, 2, Pal.Gold);
        c.Outline(Pal.Ink);
        return c;
    }
}
