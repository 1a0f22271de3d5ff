using System.CommandLine;
using Zindral.Cli;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Tools;

/// <summary>
/// <c>catalog list [--multiplayer] [--assets DIR]</c>: one line per template of the object catalog,
/// in catalog order: category, theme and prefab indices, category and theme names, tag, template name.
/// With the atlas, rigs and clips present beside it, their references are checked too.
/// </summary>
public static class CatalogCommands
{
    public const string Usage = "usage: zindral-tools catalog list [--multiplayer] [--assets DIR]";

    public static Command Create(TextWriter stdout, TextWriter stderr)
    {
        var multiplayer = CommandSyntax.Flag("--multiplayer", "the catalog of multiplayer levels");
        var assets = CommandSyntax.Text("--assets", "DIR", "the assets directory (default: the repository's)");
        var list = new Command("list", "one line per template of the object catalog") { multiplayer, assets };
        list.SetAction(parse => List(parse.GetValue(multiplayer), parse.GetValue(assets) ?? Assets.AssetsDirectory.Default(), stdout, stderr));
        return new Command("catalog", "the object catalog") { list };
    }

    private static int List(bool multiplayer, string assets, TextWriter stdout, TextWriter stderr)
    {
        CatalogContent content;
        try
        {
            content = Load(assets);
        }
        catch (ContentException e)
        {
            stderr.WriteLine(e.Message);
            return ToolCommands.BadInput;
        }
        var catalog = content.For(multiplayer);
        for (var c = 0; c < catalog.objectCategories.Count; c++)
        {
            var cat = catalog.objectCategories[c];
            for (var t = 0; t < cat.themes.Count; t++)
            {
                var theme = cat.themes[t];
                for (var p = 0; p < theme.prefabs.Count; p++)
                {
                    var tpl = theme.prefabs[p];
                    stdout.WriteLine($"{c} {t} {p}\t{cat.name}\t{(theme.name.Length == 0 ? "-" : theme.name)}\t{tpl.tag}\t{tpl.name}");
                }
            }
        }
        return ToolCommands.Ok;
    }

    /// <summary>The catalog of an assets directory, cross-checked against the atlas, rigs and clips when they are there.</summary>
    public static CatalogContent Load(string assets)
    {
        var atlas = File.Exists(Path.Combine(assets, AtlasLoader.FileName)) ? AtlasLoader.Load(assets) : null;
        var rigs = File.Exists(Path.Combine(assets, RigLoader.FileName)) ? RigLoader.Load(assets, atlas) : null;
        var clips = File.Exists(Path.Combine(assets, ClipLoader.FileName)) ? ClipLoader.Load(assets, atlas) : null;
        return CatalogLoader.Load(assets, ArtReferences.Of(atlas, rigs, clips));
    }
}
