using System.Text;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Level;

/// <summary>Small levels and texts shared by the level file tests.</summary>
internal static class LevelSamples
{
    /// <summary>Cells (3, 0) and (5, 1) and the background cell, inserted in this order.</summary>
    public static LevelData Example()
    {
        var level = new LevelData();
        level[new CellPoint(3, 0)] = new ObjectData(new ObjectIDs(0, 2, 1));
        level[new CellPoint(5, 1)] = new ObjectData(new ObjectIDs(2, 0, 0, [1.5f, 100f, 2f, 3f]));
        level[CellPoint.Background] = new ObjectData(new ObjectIDs(4, 2, 0));
        return level;
    }

    /// <summary>The decompressed text of <see cref="Example"/>, exactly as every device writes it.</summary>
    public static string ExampleText => ExampleTextSource.Replace("\r\n", "\n");

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    public static string Text(byte[] utf8) => Encoding.UTF8.GetString(utf8);

    /// <summary>The text of a file whose "level" holds the given map text (no layout).</summary>
    public static string WithMap(string map) =>
        "{\"level\":{\"__type\":\"" + LevelFile.LevelTypeName + "\",\"value\":" + map + "}}";

    /// <summary>A level's cells and records written out for comparisons.</summary>
    public static string Describe(LevelData level)
    {
        var builder = new StringBuilder();
        foreach (var (cell, data) in level)
        {
            builder.Append(cell.x).Append(',').Append(cell.y).Append(':');
            foreach (var ids in data.identifiersList)
            {
                builder.Append(" [").Append(ids.categoryID).Append(' ').Append(ids.prefabID).Append(' ').Append(ids.themeID);
                if (ids.customParameters is not null)
                    builder.Append(" (").Append(string.Join(' ', ids.customParameters.Select(p => p.ToString("R", System.Globalization.CultureInfo.InvariantCulture)))).Append(')');
                builder.Append(']');
            }
            builder.Append('\n');
        }
        return builder.ToString();
    }

    private const string ExampleTextSource = """
{
	"level" : {
		"__type" : "System.Collections.Generic.Dictionary`2[[CellPoint, Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null],[ObjectData, Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]],mscorlib",
		"value" : {{
				"x" : 3,
				"y" : 0
			}:{
				"identifiersList" : [
					{
						"categoryID" : 0,
						"prefabID" : 2,
						"themeID" : 1,
						"customParameters" : null
					}
				]
			},{
				"x" : 5,
				"y" : 1
			}:{
				"identifiersList" : [
					{
						"categoryID" : 2,
						"prefabID" : 0,
						"themeID" : 0,
						"customParameters" : [
							1.5,100,2,3
						]
					}
				]
			},{
				"x" : -1,
				"y" : -1
			}:{
				"identifiersList" : [
					{
						"categoryID" : 4,
						"prefabID" : 2,
						"themeID" : 0,
						"customParameters" : null
					}
				]
			}
		}
	}
}
""";
}
