using System.Text;
using Zindral.Game.Level;

namespace Zindral.Tools.Tests.Level;

/// <summary>Levels and files the tool tests work on.</summary>
internal static class ToolLevels
{
    /// <summary>A level of width × height cells, each with one record, every seventh with parameters.</summary>
    public static LevelData Grid(int width, int height, int category)
    {
        var level = new LevelData(width * height + 1);
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var i = y * width + x;
            float[]? parameters = i % 7 == 0 ? [1 + i % 5 * 0.25f, 100, i % 3, 2.5f] : null;
            level[new CellPoint(x, y)] = new ObjectData(new ObjectIDs(category, i % 11, i % 3, parameters));
        }
        level[CellPoint.Background] = new ObjectData(new ObjectIDs(4, 2, 0));
        return level;
    }

    public static string Text(byte[] utf8) => Encoding.UTF8.GetString(utf8);

    /// <summary>A level file's text with one more top-level member after "level".</summary>
    public static string WithMember(byte[] levelText, string name, string rawValue) =>
        Text(levelText)[..^2] + ",\n\t\"" + name + "\" : " + rawValue + "\n}";
}
