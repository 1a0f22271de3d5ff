using Zindral.Game.Gameplay;

namespace Zindral.Tools.Assets;

/// <summary>
/// Small mock levels drawn from the atlas the way the game places objects (blocks joined with their
/// neighbours, objects standing on the lower edge of their cell, coins and keys centred), with posed
/// characters: a quick look at how the art reads together on screen.
/// </summary>
public static class ScenePreview
{
    private const int Cell = 32;

    private sealed record Scene(string Backdrop, string[] Map, Dictionary<char, string> Blocks, (string Rig, string Clip, float Time, double X, double Y, bool FacingLeft)[] Actors);

    private static readonly Scene[] Scenes =
    [
        new("backdrop_forest",
        [
            "...............",
            "...............",
            "..........c.c..",
            "....bbbb.......",
            "..L............",
            "..L..k.........",
            "..L.......P..D.",
            "gggggwwwwgg^ggg",
            "gggggwwwwgggggg",
        ], new() { ['g'] = "grass", ['p'] = "planks" },
        [("player_knight", "humanoid/Run", 0.1f, 3.6, 2.5, false), ("enemy_skeleton", "humanoid/Walk", 0.3f, 9.4, 2.5, true), ("player_ranger", "humanoid/Cast", 0.3f, 1.0, 2.5, false)]),
        new("backdrop_castle",
        [
            "rrr............",
            "rrr.....F......",
            "rrr............",
            "rrr..=====..c..",
            "rrr............",
            "rrr....x.o..!..",
            "rrr...xxx......",
            "sssssssss^^^sss",
            "sssssssssssssss",
        ], new() { ['s'] = "stone", ['r'] = "brick" },
        [("player_wizard", "humanoid/Idle", 0.2f, 4.4, 2.5, false), ("enemy_dark_mage", "humanoid/Cast", 0.3f, 13.5, 2.5, true), ("enemy_orc", "humanoid/Attack", 0.15f, 7.5, 4.5, true)]),
        new("backdrop_snow",
        [
            "...............",
            "...............",
            "........ddd....",
            "...c...........",
            "..iii......S...",
            "...........nn..",
            "......~....nn..",
            "nnnnnnnnnnnnnnn",
            "nnnnnnnnnnnnnnn",
        ], new() { ['n'] = "snow", ['i'] = "ice" },
        [("player_viking", "humanoid/Jump", 0.2f, 4.0, 3.6, false), ("enemy_yeti", "humanoid/Throw Main", 0.25f, 9.5, 2.5, true), ("player_rogue", "humanoid/Run", 0.3f, 7.6, 2.5, false)]),
    ];

    /// <summary>Single-cell objects by map letter: sprite and whether it is centred (coins, keys) rather than standing.</summary>
    private static readonly Dictionary<char, (string Sprite, bool Centred)> Objects = new()
    {
        ['c'] = ("coin_0", true), ['k'] = ("key", true), ['d'] = ("diamond_1", true), ['L'] = ("ladder", false), ['b'] = ("oneway_wood", false),
        ['='] = ("oneway_stone", false), ['^'] = ("spikes", false), ['D'] = ("door_3", false), ['P'] = ("potion", false), ['o'] = ("chest_open", false),
        ['x'] = ("crate_wood", false), ['!'] = ("barrel_explosive", false), ['~'] = ("spring_0", false), ['S'] = ("crate_glass", false),
        ['F'] = ("fireball_1", true),
    };

    public static List<Canvas> Render(Func<string, SpriteImage?> sprites, RigSet rigs, AnimationLibrary clips)
    {
        var list = new List<Canvas>();
        foreach (var s in Scenes) list.Add(Draw(s, sprites, rigs, clips));
        return list;
    }

    private static Canvas Draw(Scene scene, Func<string, SpriteImage?> sprites, RigSet rigs, AnimationLibrary clips)
    {
        var rows = scene.Map.Length;
        var cols = scene.Map[0].Length;
        var c = new Canvas(cols * Cell, rows * Cell);
        if (sprites(scene.Backdrop) is { } bg)
            c.Draw(bg.Image.Downscale(c.Width, c.Width * bg.Image.Height / bg.Image.Width), 0, c.Height - c.Width * bg.Image.Height / bg.Image.Width);

        char At(int x, int y) => x < 0 || x >= cols || y < 0 || y >= rows ? '\0' : scene.Map[y][x];
        for (var y = 0; y < rows; y++)
            for (var x = 0; x < cols; x++)
            {
                var ch = At(x, y);
                if (scene.Blocks.TryGetValue(ch, out var material))
                {
                    // Map rows run downwards; the mask's "up" is the row above. The bottom edge and the sides
                    // of the picture count as more of the same block.
                    bool Same(int dx, int dy) => At(x + dx, y + dy) == ch || (y + dy >= rows) || (x + dx < 0 || x + dx >= cols) && dy == 0;
                    var mask = (Same(0, -1) ? 1 : 0) | (Same(1, 0) ? 2 : 0) | (Same(0, 1) ? 4 : 0) | (Same(-1, 0) ? 8 : 0);
                    Place(c, sprites($"{material}_{mask:00}"), x, y, false);
                }
                else if (ch == 'w')
                    Place(c, sprites(At(x, y - 1) == 'w' ? "water_body" : "water_top"), x, y, false);
                else if (Objects.TryGetValue(ch, out var o) && o.Sprite.Length > 0)
                    Place(c, sprites(o.Sprite), x, y, o.Centred);
            }
        foreach (var (rigName, clipName, time, ax, ay, left) in scene.Actors)
        {
            if (!rigs.Rigs.TryGetValue(rigName, out var rig) || !clips.Clips.TryGetValue(clipName, out var clip)) continue;
            var pose = new Canvas(96, 96);
            RigPoser.Draw(pose, 48, 60, rig, sprites, clip, time);
            var px = (int)Math.Round(ax * Cell) - 48;
            var py = c.Height - (int)Math.Round(ay * Cell) - 60;
            c.Draw(pose, px, py, flipX: left);
        }
        return c.Upscale(2);
    }

    /// <summary>Draws a sprite in map cell (x, y): standing on the cell's lower edge and centred across it, or centred both ways.</summary>
    private static void Place(Canvas c, SpriteImage? s, int x, int y, bool centred)
    {
        if (s == null) return;
        var left = x * Cell + (Cell - s.Image.Width) / 2;
        var top = centred ? y * Cell + (Cell - s.Image.Height) / 2 : (y + 1) * Cell - s.Image.Height;
        c.Draw(s.Image, left, top);
    }
}
