/*
 * Paints the objects atlas: hazards, containers, pickups, the exit door, projectiles and
 * lightning. Draw calls a private painter for each sprite or frame and files the returned canvas
 * under a fixed name; IconArt fetches coin_0 and diamond_0 by name, so Draw must run before it.
 * Painters work back to front, since later shapes cover earlier ones, and where both are used
 * RimShade comes before Outline, so that shading acts on the object and not on its ink line. Noise
 * and random seeds are fixed, so each run paints the same pictures.
 */
namespace Zindral.Tools.Assets;

/// <summary>
/// Hazards, breakables, chests, pickups, the exit door, coins, projectiles and the lightning strike
/// (objects atlas). Objects that stand in a cell are drawn on a 32-pixel-wide canvas standing on its
/// lower edge; pickups are drawn tight and centred.
/// </summary>
public static class ObjectArt
{
    public const string Atlas = "objects";
    /// <summary>
    /// Width of one cell in pixels. The lava and laser waves use it as their period, but many
    /// painters write their coordinates as plain numbers, so it cannot be changed alone.
    /// </summary>
    private const int T = 32;

    public static void Draw(ArtBook book)
    {
        book.Add(Atlas, "spikes", Spikes());
        book.Add(Atlas, "flamer_base", FlamerBase());
        book.Add(Atlas, "flame_off", FlameOff());
        // The pivot is the bottom middle of the 24 by 64 canvas, so the flame stands on its
        // nozzle.
        for (var f = 0; f < 4; f++) book.AddAtPixel(Atlas, $"flame_{f}", Flame(f), 12, 64);
        book.Add(Atlas, "laser_emitter", LaserEmitter());
        // The beam, lava and lightning segment ask for extrude; all three are painted right up to
        // canvas edges where copies meet or stretch.
        for (var f = 0; f < 2; f++) book.Add(Atlas, $"laser_beam_{f}", LaserBeam(f), extrude: true);
        for (var f = 0; f < 3; f++) book.Add(Atlas, $"fireball_{f}", Fireball(f));
        for (var f = 0; f < 3; f++) book.Add(Atlas, $"lava_{f}", Lava(f), extrude: true);

        book.Add(Atlas, "crate_wood", WoodCrate());
        book.Add(Atlas, "crate_glass", GlassBox());
        book.Add(Atlas, "crate_metal", MetalCrate());
        book.Add(Atlas, "barrel_explosive", Barrel());
        book.Add(Atlas, "chest_closed", Chest(0));
        book.Add(Atlas, "chest_half", Chest(1));
        book.Add(Atlas, "chest_open", Chest(2));

        book.Add(Atlas, "key", Key());
        for (var f = 0; f < 4; f++) book.Add(Atlas, $"diamond_{f}", Diamond(f));
        book.Add(Atlas, "potion", Potion(Pal.Red, heart: true));
        book.Add(Atlas, "poison", Potion(Rgba.Hex("62c83c"), heart: false));
        for (var f = 0; f < 6; f++) book.Add(Atlas, $"coin_{f}", Coin(f));
        for (var f = 0; f < 4; f++) book.Add(Atlas, $"door_{f}", Door(f));

        book.Add(Atlas, "arrow", Arrow());
        for (var f = 0; f < 2; f++) book.Add(Atlas, $"bolt_{f}", Bolt(f));
        for (var f = 0; f < 3; f++) book.Add(Atlas, $"bolt_hit_{f}", BoltHit(f));
        book.Add(Atlas, "bullet", Bullet());
        book.Add(Atlas, "lightning_segment", LightningSegment(), extrude: true);
        book.Add(Atlas, "lightning_impact", LightningImpact());
        for (var f = 0; f < 2; f++) book.AddAtPixel(Atlas, $"lightning_strike_{f}", LightningStrike(f), 12, 96);
    }

    private static Canvas Spikes()
    {
        var c = new Canvas(T, T);
        c.FillRect(1, 26, 30, 6, Pal.SteelDark);
        c.HLine(1, 30, 26, Pal.Steel);
        for (var i = 0; i < 4; i++)
        {
            // Four teeth 7 wide start at 2, 9, 16 and 23, so the last ends at 30, within the base
            // plate.
            var x0 = 2 + i * 7;
            c.FillPolygon([(x0, 26), (x0 + 7, 26), (x0 + 3.5, 12)], Pal.Steel);
            c.FillPolygon([(x0 + 1, 26), (x0 + 3.5, 26), (x0 + 3.5, 14)], Pal.SteelLight);
            c.Set((int)(x0 + 3.5), 13, Pal.White);
        }
        foreach (var bx in new[] { 4, 15, 26 }) c.Set(bx, 29, Pal.SteelLight);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas FlamerBase()
    {
        var c = new Canvas(T, T);
        c.FillRect(2, 22, 28, 10, Pal.SteelDark);
        c.FillRect(8, 16, 16, 7, Pal.Steel);
        c.FillRect(10, 14, 12, 3, Pal.SteelDark);
        c.HLine(11, 20, 14, Pal.Black);
        for (var x = 4; x < 28; x += 4) c.Set(x, 26, (x / 4) % 2 == 0 ? Pal.Gold : Pal.Ink);
        c.RimShade(0.2, 0.25);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas FlameOff()
    {
        var c = new Canvas(10, 8);
        c.FillEllipse(5, 5, 2.5, 3, Pal.Cyan.Shade(-0.2));
        c.FillEllipse(5, 6, 1.2, 1.5, Pal.White);
        return c;
    }

    /// <summary>A column of fire 24x64; its pivot sits at the bottom where it leaves the nozzle.</summary>
    private static Canvas Flame(int f)
    {
        var c = new Canvas(24, 64);
        for (var y = 0; y < 64; y++)
        {
            var t = 1 - y / 63.0;                  // 0 at the nozzle, 1 at the tip
            // Sway grows from 1.5 pixels at the nozzle to 4 at the tip, and each frame shifts its
            // phase by 1.6.
            var wobble = DetMath.Sin(y * 0.35 + f * 1.6) * (1.5 + t * 2.5);
            // Half-width runs from 11.5 at the nozzle to 1 at the tip. It never reaches 0, which
            // the division d / half below depends on.
            var half = (1 - t) * 9 + 2.5 - t * 1.5;
            for (var x = 0; x < 24; x++)
            {
                var d = Math.Abs(x + 0.5 - 12 - wobble);
                if (d > half) continue;
                // Sampling 7 rows further down in each frame makes the holes climb.
                var n = Noise.White(x, y + f * 7, 91);
                // Eats ragged holes in the top. With noise spread evenly over 0 to 1, the chance
                // of a gap is 0 at t = 0.7, a quarter at 0.8 and three quarters at the tip.
                if (t > 0.7 && n < (t - 0.7) * 2.5) continue;
                var k = d / half;
                // Bands by distance from the swaying centre line: core, fire, dark rim. The core
                // stops at t = 0.75, so the tip is only fire and dark.
                var col = k < 0.35 && t < 0.75 ? Pal.FireCore : k < 0.7 ? Pal.Fire : Pal.FireDark;
                if (t < 0.06 && k < 0.45) col = Pal.White.Shade(-0.05);
                c.Set(x, y, col.WithAlpha((byte)(t > 0.85 ? 200 : 255)));
            }
        }
        return c;
    }

    private static Canvas LaserEmitter()
    {
        var c = new Canvas(T, T);
        c.FillRect(4, 24, 24, 8, Pal.SteelDark);
        c.FillPolygon([(9, 24), (23, 24), (20, 16), (12, 16)], Pal.Steel);
        c.FillRect(13, 13, 6, 3, Pal.SteelDark);
        c.FillRect(14, 12, 4, 2, Pal.Laser);
        c.Set(15, 12, Pal.White);
        c.HLine(6, 25, 28, Pal.Black.Shade(0.2));
        c.Set(7, 27, Pal.Laser); c.Set(24, 27, Pal.Laser);
        c.RimShade(0.2, 0.25);
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>A 32x32 piece of vertical beam that tiles upwards; two frames pulse.</summary>
    private static Canvas LaserBeam(int f)
    {
        var c = new Canvas(T, T);
        for (var y = 0; y < T; y++)
        {
            // One full sine over the 32 rows, so the bottom row leads smoothly into the top of the
            // next piece. Frame 1 is shifted by half a period, so what is bright in one frame is
            // dim in the other. The result, 0 to 1, moves the inner glow between 170 and 230 and
            // the outer between 60 and 110; the three core columns stay constant.
            var pulse = DetMath.Sin((y + f * 16) * DetMath.TwoPi / T) * 0.5 + 0.5;
            c.Set(16, y, Pal.White);
            c.Set(15, y, Pal.Laser.Shade(0.5));
            c.Set(17, y, Pal.Laser.Shade(0.5));
            c.Set(14, y, Pal.Laser.WithAlpha((byte)(170 + 60 * pulse)));
            c.Set(18, y, Pal.Laser.WithAlpha((byte)(170 + 60 * pulse)));
            c.Set(13, y, Pal.Laser.WithAlpha((byte)(60 + 50 * pulse)));
            c.Set(19, y, Pal.Laser.WithAlpha((byte)(60 + 50 * pulse)));
        }
        return c;
    }

    private static Canvas Fireball(int f)
    {
        var c = new Canvas(24, 24);
        // Trail below (the ball rises; falling it is flipped).
        for (var i = 0; i < 3; i++)
        {
            // The trail goes down first so the ball covers its top. Its circles shrink 4, 3, 2 and
            // fade 230, 170, 110 with distance, and the sine sways them from frame to frame.
            var tx = 12 + DetMath.Sin(f * 2.1 + i * 1.7) * 2;
            c.FillCircle(tx, 18 + i * 2, 4 - i, (i == 0 ? Pal.Fire : Pal.FireDark).WithAlpha((byte)(230 - i * 60)));
        }
        c.FillCircle(12, 11, 7, Pal.FireDark);
        c.FillCircle(12, 10.5, 5.5, Pal.Fire);
        c.FillCircle(11, 9.5, 3.2, Pal.FireCore);
        c.Set(10, 8, Pal.White); c.Set(11, 8, Pal.White);
        c.Set(7 + f, 5, Pal.FireCore);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Lava(int f)
    {
        var c = new Canvas(T, T);
        for (var y = 0; y < T; y++)
            for (var x = 0; x < T; x++)
            {
                // The wave fits once into the 32-pixel width, so the surface line joins from tile
                // to tile, and a shift of 10.67, a third of that, makes three frames a full loop.
                // The surface stays between rows 6 and 8; rows above it are left clear.
                var surface = 7 + (int)Math.Round(1.2 * DetMath.Sin((x + f * 10.67) * DetMath.TwoPi / T));
                if (y < surface) continue;
                var n = Noise.Fractal(x + f * 3, y, 8, 93, T / 8);
                var col = n > 0.62 ? Pal.FireCore : n > 0.45 ? Pal.Lava : Pal.FireDark;
                // Order matters: at the surface row both tests hold and the second wins, giving
                // one near-white row above one bright row.
                if (y <= surface + 1) col = Pal.FireCore;
                if (y == surface) col = Pal.White.Shade(-0.1);
                c.Set(x, y, col);
            }
        return c;
    }

    private static void Planked(Canvas c, int x0, int y0, int w, int h, Rgba light, Rgba mid, Rgba dark)
    {
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                // Planks are 6 rows high with the last row as a dark seam, so a height of 30 gives
                // five whole ones. The plank number enters the noise seed to give each its own
                // grain, and x is scaled down while y is scaled up, which stretches the grain
                // lengthwise.
                var plank = (y - y0) / 6;
                var col = Rgba.Lerp(mid, light, Noise.Value(x * 0.3, y * 2, 2, 101 + plank, 0) * 0.5);
                if ((y - y0) % 6 == 5) col = dark;
                c.Set(x, y, col);
            }
    }

    private static Canvas WoodCrate()
    {
        var c = new Canvas(T, T);
        // Filling 1 to 30 leaves a one-pixel margin for the outline. The frame then covers the
        // plank ends and the lowest seam.
        Planked(c, 1, 1, 30, 30, Pal.WoodLight, Pal.Wood, Pal.WoodDark);
        // Frame and cross brace.
        c.FillRect(1, 1, 30, 3, Pal.WoodDark);
        c.FillRect(1, 28, 30, 3, Pal.WoodDark);
        c.FillRect(1, 1, 3, 30, Pal.WoodDark);
        c.FillRect(28, 1, 3, 30, Pal.WoodDark);
        c.ThickLine(4, 27, 27, 4, 3, Pal.WoodLight.Shade(-0.1));
        foreach (var (x, y) in new[] { (2, 2), (29, 2), (2, 29), (29, 29) }) c.Set(x, y, Pal.SteelLight);
        c.RimShade(0.15, 0.2);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas GlassBox()
    {
        var c = new Canvas(T, T);
        c.FillRect(1, 1, 30, 30, Pal.Ice.WithAlpha(110));
        c.StrokeRect(1, 1, 30, 30, Pal.IceLight.WithAlpha(230));
        c.StrokeRect(2, 2, 28, 28, Pal.Ice.WithAlpha(180));
        for (var i = 0; i < 8; i++) c.Set(6 + i, 5 + i, Pal.White.WithAlpha(220));
        for (var i = 0; i < 4; i++) c.Set(6 + i, 10 + i, Pal.White.WithAlpha(180));
        c.Set(24, 24, Pal.White); c.Set(25, 23, Pal.White.WithAlpha(180));
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas MetalCrate()
    {
        var c = new Canvas(T, T);
        c.FillRect(1, 1, 30, 30, Pal.Steel);
        c.FillRect(5, 5, 22, 22, Pal.SteelDark);
        // One pixel smaller on each side than the dark square, which leaves that showing as a
        // groove round the panel.
        c.FillRect(6, 6, 20, 20, Pal.Steel.Shade(-0.1));
        for (var y = 8; y < 25; y += 4) c.HLine(8, 23, y, Pal.SteelDark);
        foreach (var (x, y) in new[] { (3, 3), (28, 3), (3, 28), (28, 28), (15, 3), (15, 28) }) { c.Set(x, y, Pal.SteelLight); c.Set(x + 1, y + 1, Pal.SteelDark); }
        c.RimShade(0.25, 0.25);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Barrel()
    {
        var c = new Canvas(T, T);
        c.FillEllipse(16, 16, 12, 15.5, Pal.Red);
        // Lightens the left side by reading back each painted pixel; the Opaque test keeps the
        // corners outside the ellipse clear. It runs before the bands and label so that they keep
        // flat colours.
        for (var y = 0; y < T; y++)
            for (var x = 0; x < T; x++)
                if (c.Opaque(x, y) && x < 12) c.Set(x, y, c.Get(x, y).Shade(0.12));
        foreach (var by in new[] { 5, 26 }) for (var x = 0; x < T; x++) if (c.Opaque(x, by)) { c.Set(x, by, Pal.SteelDark); c.Set(x, by + 1, Pal.Steel); }
        // Warning label.
        c.FillRect(9, 11, 14, 10, Pal.Gold);
        c.FillPolygon([(16, 12), (21, 20), (11, 20)], Pal.Ink);
        c.FillRect(15, 14, 2, 3, Pal.Gold);
        c.Set(15, 18, Pal.Gold); c.Set(16, 18, Pal.Gold);
        c.RimShade(0.2, 0.25);
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>Chest frames: 0 closed, 1 opening, 2 open with gold showing.</summary>
    private static Canvas Chest(int f)
    {
        var c = new Canvas(T, T);
        // Body.
        c.FillRect(3, 16, 26, 15, Pal.Wood);
        c.HLine(3, 28, 22, Pal.WoodDark);
        c.FillRect(3, 16, 3, 15, Pal.GoldDark); c.FillRect(26, 16, 3, 15, Pal.GoldDark);
        if (f == 2)
        {
            c.FillRect(6, 13, 20, 4, Pal.Gold);
            c.Set(9, 12, Pal.GoldLight); c.Set(15, 11, Pal.GoldLight); c.Set(21, 12, Pal.GoldLight);
            c.FillRect(12, 12, 3, 2, Pal.Cyan);
        }
        // Lid: closed, lifted, or thrown back.
        switch (f)
        {
            case 0:
                c.FillRect(3, 9, 26, 8, Pal.Wood);
                c.FillEllipse(16, 10, 13, 4, Pal.Wood);
                c.FillRect(3, 9, 3, 8, Pal.GoldDark); c.FillRect(26, 9, 3, 8, Pal.GoldDark);
                c.FillRect(13, 14, 6, 6, Pal.Gold);
                c.Set(15, 16, Pal.Ink); c.Set(16, 16, Pal.Ink); c.Set(15, 17, Pal.Ink);
                break;
            case 1:
                // Narrower at the top, 4 to 28 against 3 to 29 below, so the lid seems to tilt
                // back; the bright strip fills the two rows of gap under it.
                c.FillPolygon([(3, 14), (29, 14), (28, 6), (4, 6)], Pal.Wood);
                c.FillRect(3, 6, 3, 8, Pal.GoldDark); c.FillRect(26, 6, 3, 8, Pal.GoldDark);
                c.FillRect(6, 14, 20, 2, Pal.GoldLight);
                break;
            default:
                c.FillRect(3, 3, 26, 6, Pal.WoodDark);
                c.FillRect(3, 3, 3, 6, Pal.GoldDark); c.FillRect(26, 3, 3, 6, Pal.GoldDark);
                c.FillRect(3, 9, 26, 7, Pal.WoodDark.Shade(-0.3));
                break;
        }
        c.RimShade(0.2, 0.25);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Key()
    {
        var c = new Canvas(24, 13);
        c.FillCircle(5.5, 6.5, 4.6, Pal.Gold);
        // The hole is cut before shading and outline, so both work on a ring rather than a disc.
        c.EraseEllipse(5.5, 6.5, 1.8, 1.8);
        c.FillRect(9, 5, 13, 3, Pal.Gold);
        c.FillRect(17, 8, 2, 3, Pal.Gold);
        c.FillRect(21, 8, 2, 4, Pal.Gold);
        c.RimShade(0.35, 0.3);
        c.Set(3, 4, Pal.White);
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>A cut gem; a glint slides over it across the four frames.</summary>
    private static Canvas Diamond(int f)
    {
        var c = new Canvas(16, 16);
        var light = Rgba.Hex("9af0ff");
        var mid = Rgba.Hex("3cb8f0");
        var dark = Rgba.Hex("2a6cc8");
        c.FillPolygon([(2, 5), (5, 1), (11, 1), (14, 5), (8, 15)], mid);
        c.FillPolygon([(2, 5), (14, 5), (8, 15)], dark);
        c.FillPolygon([(5, 5), (11, 5), (8, 15)], mid);
        c.FillPolygon([(5, 1), (8, 5), (2, 5)], light);
        c.HLine(5, 10, 1, light);
        // Column 3, 6, 9 or 12. The loop's y < 6 keeps the glint on the upper part, and Opaque
        // keeps it off the clear corners.
        var gx = 3 + f * 3;
        for (var y = 1; y < 15; y++)
            if (c.Opaque(gx, y) && y < 6) c.Set(gx, y, Pal.White);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Potion(Rgba liquid, bool heart)
    {
        var c = new Canvas(16, 20);
        c.FillRect(6, 1, 4, 3, Pal.Leather);
        c.FillRect(5, 4, 6, 2, Pal.IceLight.WithAlpha(200));
        c.FillCircle(8, 12.5, 6.2, Pal.IceLight.WithAlpha(200));
        c.FillCircle(8, 13, 5, liquid);
        c.HLine(4, 12, 9, liquid.Shade(0.35));
        c.Set(5, 10, Pal.White); c.Set(5, 11, Pal.White);
        // The mark tells the two bottles apart by shape as well as colour: a heart from a triangle
        // and two circles, or a skull from a box, two eye pixels and a separate jaw row.
        if (heart)
        {
            c.FillPolygon([(5.5, 13), (10.5, 13), (8, 16.5)], Pal.White);
            c.FillCircle(6.8, 12.8, 1.3, Pal.White);
            c.FillCircle(9.2, 12.8, 1.3, Pal.White);
        }
        else
        {
            c.FillRect(6, 11, 4, 3, Pal.Bone);
            c.Set(6, 12, Pal.Ink); c.Set(9, 12, Pal.Ink);
            c.HLine(7, 8, 15, Pal.Bone);
        }
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>A coin turning: full face, narrowing to its edge and back.</summary>
    private static Canvas Coin(int f)
    {
        var c = new Canvas(16, 16);
        // Half-widths for one turn. Frames 1 and 2 return as 5 and 4, while the full face and the
        // edge appear once, so the cycle repeats without a stutter. An index above 5 throws.
        double[] widths = [6.5, 5.2, 3, 1.1, 3, 5.2];
        var w = widths[f];
        c.FillEllipse(8, 8, w, 6.5, Pal.GoldDark);
        // Skipped for the edge frame, where 1.1 - 1.2 would be a negative radius.
        if (w > 2) c.FillEllipse(8 - 0.4, 8, w - 1.2, 5.3, Pal.Gold);
        if (w > 4)
        {
            c.VLine(8, 5, 10, Pal.GoldDark);
            c.Set(6, 5, Pal.GoldLight); c.Set(5, 6, Pal.GoldLight);
        }
        if (w <= 2) c.VLine(8, 2, 13, Pal.GoldLight);
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>The exit door in a stone arch, 32x64: frames 0 closed to 3 open, light spilling out.</summary>
    private static Canvas Door(int f)
    {
        var c = new Canvas(T, 64);
        c.FillRect(1, 14, 30, 50, Pal.Stone);
        c.FillEllipse(16, 15, 15, 13, Pal.Stone);
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < T; x++)
            {
                if (!c.Opaque(x, y)) continue;
                // Mortar rows come every 7 pixels, at y = 4, 11, 18 and so on. Upright joints come
                // every 16, moved by 8 in each next band of seven rows, so the stones are
                // staggered.
                if (y % 7 == 4 || (x + (y / 7) * 8) % 16 == 0) c.Set(x, y, Pal.StoneDark);
                else if (Noise.White(x, y, 111) < 0.08) c.Set(x, y, Pal.StoneLight);
            }
        c.RimShade(0.12, 0.15);
        // Serves only as a mask for the arched hole; its black is never copied.
        var opening = new Canvas(T, 64);
        opening.FillRect(6, 19, 20, 45, Pal.Black);
        opening.FillEllipse(16, 19.5, 10, 9, Pal.Black);
        // Width of the door leaf by frame: 20 fills the whole opening, columns 6 to 25, and
        // whatever a narrower leaf leaves free shows light.
        var doorW = new[] { 20, 13, 6, 2 }[f];
        for (var y = 0; y < 64; y++)
            for (var x = 0; x < T; x++)
            {
                if (!opening.Opaque(x, y)) continue;
                Rgba col;
                if (x < 6 + doorW)
                {
                    // Scales by the leaf's current width, so the planks narrow as it swings: at 20
                    // each is 5 wide, at 13 about 3.
                    var plank = (x - 6) * 4 / Math.Max(1, doorW);
                    col = plank % 2 == 0 ? Pal.Wood : Pal.Wood.Shade(-0.12);
                    // The last column of the leaf, darkened as its free edge once it stands ajar.
                    if (x == 5 + doorW && f > 0) col = Pal.WoodDark;
                    if (f == 0 && (y == 28 || y == 50)) col = Pal.SteelDark;
                }
                else col = Rgba.Lerp(Pal.GoldLight, Pal.Fire, (y - 10) / 64.0);
                c.Set(x, y, col);
            }
        if (f == 0) c.FillRect(21, 38, 2, 3, Pal.Gold);
        // "EXIT" plate over the arch.
        c.FillRect(4, 0, 24, 9, Pal.WoodDark);
        c.StrokeRect(4, 0, 24, 9, Pal.GoldDark);
        PixelFont.Draw(c, "EXIT", 5, 1, Pal.GoldLight);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Arrow()
    {
        var c = new Canvas(18, 7);
        c.HLine(3, 14, 3, Pal.Wood);
        c.FillPolygon([(13, 0.5), (17.5, 3.5), (13, 6.5)], Pal.Steel);
        c.Set(14, 3, Pal.SteelLight);
        c.FillPolygon([(0, 1), (4, 3), (0, 5)], Pal.Red);
        c.FillPolygon([(3, 1), (6, 3), (3, 5)], Pal.White);
        c.Outline(Pal.Ink);
        return c;
    }

    private static Canvas Bolt(int f)
    {
        var c = new Canvas(20, 12);
        // The tail grows towards the head: radii 1.2 to 2.4 and opacity 90 to 210 from left to
        // right. The other frame shifts the sine by 3 radians, close to half a turn, so the tail
        // flips between the two.
        for (var i = 0; i < 4; i++)
            c.FillCircle(4 + i * 2.5, 6 + DetMath.Sin(i * 1.7 + f * 3) * 1.5, 1.2 + i * 0.4, Pal.Magic.WithAlpha((byte)(90 + i * 40)));
        c.FillEllipse(14, 6, 5, 3.6, Pal.Magic);
        c.FillEllipse(14.5, 6, 3.2, 2.2, Pal.MagicLight);
        c.FillEllipse(15, 5.5, 1.4, 1, Pal.White);
        return c;
    }

    private static Canvas BoltHit(int f)
    {
        var c = new Canvas(16, 16);
        var r = 2.5 + f * 2;
        c.FillCircle(8, 8, r, Pal.Magic.WithAlpha((byte)(230 - f * 60)));
        // The first two frames have a light core of radius 1 and 3; the last has a radius of 4.5
        // cut out of 6.5, leaving a ring two pixels wide.
        if (f < 2) c.FillCircle(8, 8, r - 1.5, Pal.MagicLight);
        else c.EraseEllipse(8, 8, r - 2, r - 2);
        for (var i = 0; i < 6; i++)
        {
            var a = i * DetMath.TwoPi / 6 + f;
            c.Set(8 + (int)Math.Round(DetMath.Cos(a) * (r + 2)), 8 + (int)Math.Round(DetMath.Sin(a) * (r + 2)), Pal.White);
        }
        return c;
    }

    private static Canvas Bullet()
    {
        var c = new Canvas(9, 6);
        c.FillRect(1, 1, 5, 4, Pal.SteelDark);
        c.FillEllipse(6, 3, 2.2, 2, Pal.Steel);
        c.Set(6, 2, Pal.SteelLight);
        c.Outline(Pal.Ink);
        return c;
    }

    /// <summary>A vertical strip with a white core and a cyan glow: stretched along each segment of the line.</summary>
    private static Canvas LightningSegment()
    {
        var c = new Canvas(8, 16);
        // Every row is identical, so stretching the strip along its length does not distort it,
        // and the columns mirror about the middle.
        for (var y = 0; y < 16; y++)
        {
            c.Set(0, y, Pal.Cyan.WithAlpha(40)); c.Set(7, y, Pal.Cyan.WithAlpha(40));
            c.Set(1, y, Pal.Cyan.WithAlpha(120)); c.Set(6, y, Pal.Cyan.WithAlpha(120));
            c.Set(2, y, Pal.Cyan); c.Set(5, y, Pal.Cyan);
            c.Set(3, y, Pal.White); c.Set(4, y, Pal.White);
        }
        return c;
    }

    private static Canvas LightningImpact()
    {
        var c = new Canvas(20, 20);
        c.FillCircle(10, 10, 8, Pal.Cyan.WithAlpha(70));
        c.FillCircle(10, 10, 5, Pal.Cyan.WithAlpha(160));
        c.FillCircle(10, 10, 3, Pal.White);
        for (var i = 0; i < 8; i++)
        {
            var a = i * DetMath.TwoPi / 8;
            c.Line(10, 10, 10 + (int)Math.Round(DetMath.Cos(a) * 9), 10 + (int)Math.Round(DetMath.Sin(a) * 9), Pal.White.WithAlpha(200));
        }
        return c;
    }

    /// <summary>A ready-drawn bolt from the sky down to its pivot at the bottom (for effects without a line renderer).</summary>
    private static Canvas LightningStrike(int f)
    {
        var c = new Canvas(24, 96);
        var rng = new Rng((ulong)(7 + f));
        double x = 12;
        var pts = new List<(double X, double Y)> { (x, 0) };
        for (var y = 12; y <= 96; y += 12)
        {
            // Jitter is taken from the centre line, not from the previous point, so the bolt
            // cannot drift away. It lands in 4 to 20 and, with the glow's 2.5 either side, stays
            // inside the 24 columns.
            x = Math.Clamp(12 + rng.Range(-8, 8), 3, 21);
            pts.Add((x, Math.Min(y, 95)));
        }
        // Replaces the last random point so that the bolt ends at the pivot column.
        pts[^1] = (12, 95);
        // The whole glow is laid before any of the white core; in a single loop, each glow segment
        // would overlap the end of the core before it.
        for (var i = 0; i + 1 < pts.Count; i++) c.ThickLine(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, 5, Pal.Cyan.WithAlpha(110));
        for (var i = 0; i + 1 < pts.Count; i++) c.ThickLine(pts[i].X, pts[i].Y, pts[i + 1].X, pts[i + 1].Y, 2.2, Pal.White);
        return c;
    }
}
