/*
 * Builds the ground tiles for six materials in sixteen edge variants each and adds them to the
 * terrain atlas. Draw lists the materials and calls Tile for every mask; a material brings its own
 * fill function, cap style and colours. Tile works in a fixed order: fill, cut corners, shade,
 * cap, ink. The later steps look at which pixels are still opaque, so a corner cut early stays
 * empty and the ink follows the final outline. The two cobble maps are made once and shared by all
 * variants, so stones line up between neighbouring tiles.
 */
namespace Zindral.Tools.Assets;

/// <summary>
/// Terrain tiles, 32x32 (one cell). Each material has sixteen edge variants named by the mask of
/// the sides that touch the same material (1 up, 2 right, 4 down, 8 left): open sides get the cap,
/// rim and outline, closed sides run on seamlessly into the neighbour.
/// </summary>
public static class TerrainArt
{
    /// <summary>
    /// The fills are laid out for this size: board and brick rows of 8, bricks of 16 and ice
    /// streaks every 16 pixels divide it evenly.
    /// </summary>
    public const int T = 32;
    public const string Atlas = "terrain";

    /// <summary>
    /// Grass and Snow share one uneven layer, Rim is a few straight lines, and None matches no case
    /// in DrawCap, so nothing is drawn.
    /// </summary>
    private enum Cap { None, Grass, Snow, Rim }

    private sealed record Material(string Name, Func<int, int, Rgba> Fill, Cap Cap, Rgba CapColour, Rgba CapLight, Rgba CapDark, Rgba Edge);

    public static void Draw(ArtBook book)
    {
        var cobble = Cobbles(16, 7, 11, 19);
        var frozen = Cobbles(11, 9, 14, 22);
        Material[] materials =
        [
            new("grass", Dirt, Cap.Grass, Pal.Grass, Pal.GrassLight, Pal.GrassDark, Pal.DirtDark),
            new("planks", Planks, Cap.Rim, Pal.WoodLight, Pal.WoodLight.Shade(0.3), Pal.Wood, Pal.WoodDark),
            new("stone", (x, y) => CobbleColour(cobble, x, y, Pal.Stone, 31), Cap.Rim, Pal.StoneLight, Pal.StoneLight.Shade(0.3), Pal.Stone, Pal.StoneDark),
            new("brick", Bricks, Cap.Rim, Pal.BrickLight, Pal.BrickLight.Shade(0.3), Pal.Brick, Pal.BrickDark),
            new("snow", (x, y) => CobbleColour(frozen, x, y, Pal.FrozenRock, 57), Cap.Snow, Pal.Snow, Pal.White, Pal.SnowShade, Pal.FrozenRockDark),
            new("ice", IceFill, Cap.Rim, Pal.IceLight, Pal.White, Pal.Ice, Pal.IceDark),
        ];
        // The names end in two digits, from grass_00 with all sides open to grass_15 with all
        // sides closed.
        foreach (var m in materials)
            for (var mask = 0; mask < 16; mask++)
                book.Add(Atlas, $"{m.Name}_{mask:00}", Tile(m, mask), extrude: true);

        PlatformArt.Draw(book);
    }

    private static Canvas Tile(Material m, int mask)
    {
        // A set bit means a neighbour of the same material, so the side is closed. Mask 6 (2 + 4)
        // closes right and down and leaves up and left open, which makes a top-left corner piece.
        bool openUp = (mask & 1) == 0, openRight = (mask & 2) == 0, openDown = (mask & 4) == 0, openLeft = (mask & 8) == 0;
        var c = new Canvas(T, T);
        for (var y = 0; y < T; y++)
            for (var x = 0; x < T; x++)
                c.Set(x, y, m.Fill(x, y));

        // Rounded outer corners where two open sides meet.
        void Cut(int cx, int cy, int dx, int dy)
        {
            // Clears three pixels in an L: the corner and one step along each edge. dx and dy must
            // point into the tile, or the second and third pixel would fall outside it.
            c.Set(cx, cy, Rgba.Clear);
            c.Set(cx + dx, cy, Rgba.Clear);
            c.Set(cx, cy + dy, Rgba.Clear);
        }
        if (openUp && openLeft) Cut(0, 0, 1, 1);
        if (openUp && openRight) Cut(T - 1, 0, -1, 1);
        if (openDown && openLeft) Cut(0, T - 1, 1, -1);
        if (openDown && openRight) Cut(T - 1, T - 1, -1, -1);

        // Shade towards the open sides so each lump of terrain reads as a solid body.
        for (var y = 0; y < T; y++)
            for (var x = 0; x < T; x++)
            {
                var p = c.Get(x, y);
                if (p.A == 0) continue;
                var k = 0.0;
                // The bottom four rows darken from 0.12 at y = 28 to 0.48 at y = 31, and the right
                // three columns from 0.1 to 0.3. Where they meet the sum reaches 0.78, which the
                // clamp below limits to 0.45.
                if (openDown && y >= T - 4) k -= 0.12 * (y - (T - 5));
                if (openRight && x >= T - 3) k -= 0.1 * (x - (T - 4));
                if (openLeft && x <= 1) k += 0.08;
                if (k != 0) c.Set(x, y, p.Shade(Math.Clamp(k, -0.45, 0.3)));
            }

        // The cap comes after the shading, which would otherwise change its colours, and before
        // the ink, so that the notches cut by the grass tufts get an outline as well.
        if (openUp) DrawCap(c, m, openLeft, openRight);
        InkOpenEdges(c, openUp, openRight, openDown, openLeft);
        return c;
    }

    private static void DrawCap(Canvas c, Material m, bool openLeft, bool openRight)
    {
        switch (m.Cap)
        {
            case Cap.Grass:
            case Cap.Snow:
                {
                    var seed = m.Cap == Cap.Grass ? 3 : 5;
                    for (var x = 0; x < T; x++)
                    {
                        // The cap's lower edge wanders and drips a little into the ground below.
                        var depth = 5 + (int)(Noise.Value(x, 0, 6, seed, T / 6) * 3);
                        if (Noise.White(x, 1, seed) < 0.18) depth += 2;
                        // On an open side the cap hangs over the edge: at least 9 pixels deep in
                        // the outermost column, then 7, then 5. The right side mirrors this.
                        if (openLeft) depth = Math.Max(depth, x < 3 ? 9 - x * 2 : depth);
                        if (openRight) depth = Math.Max(depth, x > T - 4 ? 9 - (T - 1 - x) * 2 : depth);
                        for (var y = 0; y < depth; y++)
                        {
                            if (!c.Opaque(x, y)) continue;
                            // Row 0 is inked later because the top is open, so the highlight goes
                            // on row 1, the first row that stays visible.
                            var col = y == 1 ? m.CapLight : y >= depth - 1 ? m.CapDark : m.CapColour;
                            if (y > 1 && y < depth - 1 && Noise.White(x, y, seed + 9) < 0.12) col = m.CapLight;
                            c.Set(x, y, col);
                        }
                        // Tufts: notches in the top edge.
                        if (m.Cap == Cap.Grass && Noise.White(x, 2, seed) < 0.22) c.Set(x, 0, Rgba.Clear);
                    }
                    if (m.Cap == Cap.Grass)
                    {
                        // A few flowers in the grass.
                        var rng = new Rng(41);
                        for (var i = 0; i < 2; i++)
                        {
                            // Four pixels from either side keeps the flowers out of the cut
                            // corners, as this write does not test for opacity. The fixed seed
                            // puts them in the same place on each open-topped grass tile.
                            var fx = rng.Int(4, T - 4);
                            c.Set(fx, 2, i == 0 ? Pal.White : Pal.GoldLight);
                        }
                    }
                    break;
                }
            case Cap.Rim:
                for (var x = 0; x < T; x++)
                {
                    // Row 0 is left to the ink. Rows 1 and 2 are solid lines and row 3 is broken
                    // at random, so the rim fades into the fill; the opacity tests protect the cut
                    // corners.
                    if (c.Opaque(x, 1)) c.Set(x, 1, m.CapLight);
                    if (c.Opaque(x, 2)) c.Set(x, 2, m.CapColour);
                    if (c.Opaque(x, 3) && Noise.White(x, 3, 8) < 0.5) c.Set(x, 3, m.CapColour);
                }
                break;
        }
    }

    /// <summary>Ink on every opaque pixel that borders empty space on an open side (closed sides continue into the neighbour).</summary>
    private static void InkOpenEdges(Canvas c, bool openUp, bool openRight, bool openDown, bool openLeft)
    {
        bool Solid(int x, int y)
        {
            if (x < 0) return !openLeft && y >= 0 && y < T;
            if (x >= T) return !openRight && y >= 0 && y < T;
            if (y < 0) return !openUp;
            if (y >= T) return !openDown;
            return c.Opaque(x, y);
        }
        // Opacity is read from this snapshot while the ink goes into c, so pixels already inked
        // cannot influence the tests that follow.
        var copy = c.Clone();
        for (var y = 0; y < T; y++)
            for (var x = 0; x < T; x++)
            {
                if (!copy.Opaque(x, y)) continue;
                bool S(int dx, int dy) => x + dx < 0 || x + dx >= T || y + dy < 0 || y + dy >= T ? Solid(x + dx, y + dy) : copy.Opaque(x + dx, y + dy);
                // Only the four straight neighbours count, not the diagonals. At x = 0 the left
                // neighbour lies outside the tile, so the pixel is inked if that side is open and
                // kept if it is closed.
                if (!S(-1, 0) || !S(1, 0) || !S(0, -1) || !S(0, 1)) c.Set(x, y, Pal.Ink);
            }
    }

    private static Rgba Dirt(int x, int y)
    {
        var n = Noise.Fractal(x, y, 8, 11, T / 8);
        var col = Rgba.Lerp(Pal.DirtDark, Pal.Dirt, 0.35 + n * 0.8);
        var w = Noise.White(x, y, 12);
        if (w < 0.07) col = Pal.DirtDark;
        else if (w > 0.96) col = Pal.DirtLight;
        // A few small pebbles, lit from the top-left, with a shadow under them.
        foreach (var (px, py) in new[] { (6, 17), (21, 25), (25, 12) })
        {
            var dx = x - px;
            var dy = y - py;
            // Each pebble is three pixels wide and three rows high: lit top, dark underside,
            // shadow. The one at (6, 17) covers x 6 to 8 and y 17 to 19, and replaces the soil
            // specks chosen above.
            if (dy == 0 && dx is >= 0 and <= 2) col = dx == 0 ? Pal.StoneLight.Shade(-0.1) : Pal.Stone.Shade(-0.15);
            else if (dy == 1 && dx is >= 0 and <= 2) col = Pal.StoneDark;
            else if (dy == 2 && dx is >= 0 and <= 2) col = Pal.DirtDark.Shade(-0.25);
        }
        return col;
    }

    private static Rgba Planks(int x, int y)
    {
        var row = y / 8;
        var inRow = y % 8;
        // Odd rows are moved by half a tile, so the joints of neighbouring boards do not line up.
        var shift = row % 2 == 0 ? 0 : 16;
        var ex = (x + shift) % T;
        if (inRow == 7) return Pal.WoodDark.Shade(-0.3);
        if (ex == 0) return Pal.WoodDark.Shade(-0.2);
        var grain = Noise.Value(x * 0.25, y * 2, 2, 21 + row, 0);
        var col = Rgba.Lerp(Pal.Wood, Pal.WoodLight, grain * 0.6);
        if (inRow == 0) col = col.Shade(0.18);
        if (inRow == 6) col = col.Shade(-0.15);
        // Nails sit two pixels from the joint on either side. Returning here keeps the dark flecks
        // below from covering them.
        if ((ex == 2 || ex == T - 3) && inRow == 3) return Pal.SteelDark;
        if (Noise.White(x, y, 23) < 0.05) col = Pal.WoodDark;
        return col;
    }

    private static Rgba Bricks(int x, int y)
    {
        var row = y / 8;
        var inRow = y % 8;
        var shift = row % 2 == 0 ? 0 : 8;
        // The wrap joins the brick cut by the tile's edge: in a shifted row x = 28 becomes 4 and x
        // = 0 becomes 8, both in brick 0, so both halves get the same tone.
        var bx = (x + shift) % T;
        var brick = bx / 16;
        var inBrick = bx % 16;
        if (inRow == 7 || inBrick == 15) return Pal.Mortar;
        var tone = Noise.White(brick + row * 7, row, 33);
        var col = Rgba.Lerp(Pal.BrickDark, Pal.Brick, 0.55 + tone * 0.45);
        if (inRow == 0 || inBrick == 0) col = col.Shade(0.16);
        if (inRow == 6 || inBrick == 14) col = col.Shade(-0.18);
        if (Noise.White(x, y, 34) < 0.06) col = col.Shade(-0.12);
        return col;
    }

    private static Rgba IceFill(int x, int y)
    {
        var streak = (x + y) % 16;
        var col = Rgba.Lerp(Pal.Ice, Pal.IceLight, Noise.Value(x, y, 8, 44, T / 8) * 0.35);
        if (streak is 3 or 4) col = Pal.IceLight;
        if ((x * 3 + y * 5) % 37 == 0) col = Pal.White;
        // The crack moves one pixel right for every two rows, from x = 19 at y = 11 to x = 25 at y
        // = 25. It is tested last, so it lies over the streaks and white glints.
        var crack = Math.Abs((x - 20) - (y - 14) / 2);
        if (crack == 0 && y > 10 && y < 26) col = Pal.IceDark;
        return col;
    }

    /// <summary>A seamless 32x32 cobble layout: rows of stones of the given height with seeded widths.</summary>
    private static int[,] Cobbles(int rowHeight, int seed, int minWidth, int maxWidth)
    {
        var map = new int[T, T];
        var rng = new Rng((ulong)seed);
        // Rounds up, so a height of 11 gives three rows, the last one only 10 pixels high.
        var rows = (T + rowHeight - 1) / rowHeight;
        for (var r = 0; r < rows; r++)
        {
            var cuts = new List<int>();
            var x = rng.Int(0, 10);
            while (x < T + 10)
            {
                // Cuts past the right edge wrap round: 36 becomes 4. The first x is below T, so
                // the list always has at least one cut and the modulo below cannot divide by zero.
                cuts.Add(x % T);
                x += rng.Int(minWidth, maxWidth);
            }
            cuts = cuts.Distinct().OrderBy(v => v).ToList();
            for (var yy = r * rowHeight; yy < Math.Min(T, (r + 1) * rowHeight); yy++)
                for (var xx = 0; xx < T; xx++)
                {
                    var seg = cuts.Count(cx => cx <= xx);
                    // Pixels right of the last cut take the same number as those left of the
                    // first. With cuts at 5, 17 and 28, x = 30 counts 3 and 3 % 3 = 0, the same as
                    // x = 2, so a stone crossing the tile's edge stays one stone.
                    var id = r * 100 + (seg % cuts.Count);
                    var top = yy == r * rowHeight;
                    var isCut = cuts.Contains(xx);
                    map[xx, yy] = top || isCut ? -1 : id;
                }
        }
        return map;
    }

    private static Rgba CobbleColour(int[,] map, int x, int y, Rgba stone, int seed)
    {
        var id = map[x, y];
        if (id < 0) return Pal.Mortar.Shade(-0.1);
        // Looks round the tile's edges, so stones are shaded as if the tile repeats. T is added
        // first because % keeps the sign of a negative number.
        bool Mortar(int dx, int dy) => map[(x + dx + T) % T, (y + dy + T) % T] < 0;
        // Round the stones: a pixel touching mortar on two sides is mortar too.
        if ((Mortar(-1, 0) || Mortar(1, 0)) && (Mortar(0, -1) || Mortar(0, 1))) return Pal.Mortar;
        var tone = Noise.White(id, 0, seed);
        var col = Rgba.Lerp(stone.Shade(-0.12), stone.Shade(0.12), tone);
        // Light falls from the top left. The first match wins, so a pixel next to mortar on both
        // its left and right is lit, not darkened.
        if (Mortar(0, -1) || Mortar(-1, 0)) col = col.Shade(0.3);
        else if (Mortar(0, 1) || Mortar(1, 0)) col = col.Shade(-0.32);
        else if (Mortar(0, 2) || Mortar(2, 0)) col = col.Shade(-0.12);
        var n = Noise.White(x, y, seed + 1);
        if (n < 0.05) col = col.Shade(-0.18);
        else if (n > 0.97) col = col.Shade(0.15);
        return col;
    }
}
