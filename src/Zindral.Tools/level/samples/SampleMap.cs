/*
 * Converts a SampleLevel into LevelData in two lookups: Legend turns a character into a catalog
 * name, and Find turns that name into category, prefab and theme indices. The catalog is searched
 * again for each filled cell, so the records always match the catalog passed in. A sample with no
 * rows, uneven rows, an unlisted character or a name missing from the catalog ends the conversion
 * with an ArgumentException, and no partly filled level is returned.
 */
using Zindral.Game.Level;

namespace Zindral.Tools.Level.Samples;

/// <summary>
/// Turns a text-drawn level into level data: every character of the legend becomes the record of the
/// catalog entry of that name, cells in rows from the bottom up and left to right, the background
/// cell last.
/// </summary>
public static class SampleMap
{
    public const char Empty = '.';

    /// <summary>Map characters and the catalog entries they stand for.</summary>
    public static readonly IReadOnlyDictionary<char, string> Legend = new Dictionary<char, string>
    {
        ['P'] = "Knight",
        ['g'] = "Grass Block",
        ['w'] = "Wooden Wall",
        ['s'] = "Stone Block",
        ['b'] = "Brick Wall",
        ['n'] = "Snow Block",
        ['i'] = "Ice Block",
        ['H'] = "Ladder",
        ['~'] = "Water",
        ['J'] = "Spring Pad",
        ['='] = "Wooden Bridge",
        ['-'] = "Stone Ledge",
        ['M'] = "Moving Platform",
        ['L'] = "Lift",
        ['c'] = "Coin",
        ['d'] = "Diamond",
        ['C'] = "Chest",
        ['k'] = "Key",
        ['D'] = "Exit Door",
        ['^'] = "Spikes",
        ['x'] = "Wooden Crate",
        ['e'] = "Skeleton",
        ['o'] = "Orc",
        ['a'] = "Skeleton Archer",
        ['m'] = "Dark Mage",
        ['t'] = "Goblin",
        ['z'] = "Zombie",
        ['v'] = "Lava",
        ['F'] = "Flame Jet",
        ['|'] = "Laser",
        ['f'] = "Fireball",
        ['p'] = "Potion",
        ['q'] = "Poison",
        ['G'] = "Glass Box",
        ['X'] = "Metal Crate",
        ['B'] = "Explosive Barrel",
    };

    public static LevelData ToLevel(SampleLevel sample, ObjectContainer catalog)
    {
        var rows = sample.Rows;
        if (rows.Length == 0) throw new ArgumentException($"sample '{sample.Name}' has no rows");
        var width = rows[0].Length;
        var level = new LevelData();
        for (var y = 0; y < rows.Length; y++)
        {
            // Rows are drawn top first while y counts up from the bottom: with 10 rows, y = 0
            // reads rows[9] and y = 9 reads rows[0]. Error messages use this y too.
            var row = rows[rows.Length - 1 - y];
            if (row.Length != width) throw new ArgumentException($"sample '{sample.Name}': row {y} is {row.Length} cells wide, not {width}");
            for (var x = 0; x < width; x++)
            {
                var ch = row[x];
                if (ch == Empty) continue;
                if (!Legend.TryGetValue(ch, out var name)) throw new ArgumentException($"sample '{sample.Name}': '{ch}' at ({x}, {y}) is not in the legend");
                var ids = Find(catalog, name) ?? throw new ArgumentException($"sample '{sample.Name}': the catalog has no '{name}'");
                // Cloned so that records of the same character do not share one mutable array with
                // each other or with the static sample.
                var parameters = sample.Parameters.TryGetValue(ch, out var p) ? (float[])p.Clone() : null;
                level.Add(new CellPoint(x, y), new ObjectData(new ObjectIDs(ids.categoryID, ids.prefabID, ids.themeID, parameters)));
            }
        }
        // The backdrop number is used directly as the prefab index, with theme 0; zero or less
        // adds no background record.
        if (sample.Backdrop > 0)
            level.Add(CellPoint.Background, new ObjectData(new ObjectIDs(ObjectContainer.BackgroundCategory, sample.Backdrop, 0)));
        return level;
    }

    /// <summary>The record of the first catalog entry with this name, or null.</summary>
    public static ObjectIDs? Find(ObjectContainer catalog, string name)
    {
        // The ids are list positions, so reordering the catalog changes them. The name must match
        // exactly, case included, and of duplicates the earliest category wins, then the earliest
        // theme.
        for (var c = 0; c < catalog.objectCategories.Count; c++)
        {
            var themes = catalog.objectCategories[c].themes;
            for (var t = 0; t < themes.Count; t++)
                for (var p = 0; p < themes[t].prefabs.Count; p++)
                    if (themes[t].prefabs[p].name == name) return new ObjectIDs(c, p, t);
        }
        return null;
    }
}
