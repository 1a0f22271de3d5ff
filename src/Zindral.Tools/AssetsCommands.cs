/*
 * Builds the "assets" command group for ToolCommands. Create ties each option to the action that
 * reads it, and the actions keep the two writers they were given. Option values are checked while
 * parsing, so a bad --scale or --section is refused before an action runs. The generate action
 * hands a directory to AssetGenerator; the sheet action renders with ContactSheet, encodes a PNG
 * and writes it.
 */
using System.CommandLine;
using Zindral.Cli;
using Zindral.Tools.Assets;

namespace Zindral.Tools;

/// <summary>
/// <c>assets generate [--out DIR]</c> draws and synthesizes every asset (default: the assets directory);
/// <c>assets sheet OUT.png [--assets DIR] [--only PREFIX[,PREFIX...]] [--section scenes|sprites|rigs|animations] [--scale N]</c> renders a contact sheet of every
/// sprite and animation frame.
/// </summary>
public static class AssetsCommands
{
    public const string Usage =
        "usage: zindral-tools assets <generate [--out DIR] | sheet OUT.png [--assets DIR] [--only PREFIX[,PREFIX...]] [--section scenes|sprites|rigs|animations] [--scale N]>";

    /// <summary>
    /// These must match the names ContactSheet.Render compares against: a name known only here
    /// would pass the check and give a sheet with no items.
    /// </summary>
    private static readonly string[] Sections = ["scenes", "sprites", "rigs", "animations"];

    public static Command Create(TextWriter stdout, TextWriter stderr)
    {
        var outDir = CommandSyntax.Text("--out", "DIR", "where to write the assets (default: the assets directory)");
        var generate = new Command("generate", "draw and synthesize every asset") { outDir };
        generate.SetAction(parse =>
        {
            var directory = parse.GetValue(outDir) ?? AssetsDirectory.Default();
            var written = AssetGenerator.Generate(directory);
            // The count includes manifest.json, which Generate adds to the end of its list.
            stdout.WriteLine($"wrote {written.Count} files under {directory}");
            return ToolCommands.Ok;
        });

        var sheetFile = new Argument<string>("OUT.png") { Description = "the contact sheet to write" };
        var assets = CommandSyntax.Text("--assets", "DIR", "the assets directory (default: the repository's)");
        var only = CommandSyntax.Text("--only", "PREFIX[,PREFIX...]", "only sprites and animations whose names start so");
        var section = CommandSyntax.Text("--section", "SECTION", "only one section: scenes, sprites, rigs or animations");
        section.Validators.Add(result =>
        {
            // Without the option the value is null and passes. The match is case-sensitive, so
            // "Rigs" is refused.
            if (result.GetValueOrDefault<string?>() is { } value && !Sections.Contains(value)) result.AddError("--section is scenes, sprites, rigs or animations");
        });
        var scale = new Option<int>("--scale")
        {
            Description = "pixels per art pixel (1-8)",
            HelpName = "N",
            DefaultValueFactory = _ => 2,
            CustomParser = result =>
            {
                // "1" to "8" pass; "0", "9" and "2x" reach the error, and the 0 returned with it
                // is never used as a scale.
                if (result.Tokens.Count == 1 && int.TryParse(result.Tokens[0].Value, out var value) && value is >= 1 and <= 8) return value;
                result.AddError("--scale takes a whole number from 1 to 8");
                return 0;
            },
        };
        var sheet = new Command("sheet", "render a contact sheet of every sprite and animation frame") { sheetFile, assets, only, section, scale };
        sheet.SetAction(parse =>
        {
            var path = parse.GetValue(sheetFile)!;
            try
            {
                // An empty prefix list or section means no filter to Render.
                var image = ContactSheet.Render(parse.GetValue(assets) ?? AssetsDirectory.Default(), parse.GetValue(only) ?? "", parse.GetValue(scale), parse.GetValue(section) ?? "");
                // Rendering and encoding both finish before the file is opened, so bad assets
                // leave an existing sheet as it was.
                File.WriteAllBytes(path, PngEncoder.Encode(image));
                stdout.WriteLine($"wrote {path} ({image.Width}x{image.Height})");
                return ToolCommands.Ok;
            }
            catch (Exception e) when (e is Zindral.Game.Level.ContentException or IOException)
            {
                stderr.WriteLine(e.Message);
                return ToolCommands.BadInput;
            }
        });

        return new Command("assets", "asset generation and contact sheets") { generate, sheet };
    }
}
