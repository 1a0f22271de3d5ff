using Zindral.Tools.Assets;

namespace Zindral.Tools;

/// <summary>
/// <c>assets generate [--out DIR]</c> draws and synthesizes every asset (default: the assets directory);
/// <c>assets sheet OUT.png [--assets DIR] [--only PREFIX[,PREFIX...]] [--section scenes|sprites|rigs|animations] [--scale N]</c> renders a contact sheet of every
/// sprite and animation frame.
/// </summary>
public static class AssetsCommands
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length == 0)
        {
            stderr.WriteLine("usage: zindral-tools assets <generate [--out DIR] | sheet OUT.png [--assets DIR] [--only PREFIX[,PREFIX...]] [--section scenes|sprites|rigs|animations] [--scale N]>");
            return ToolCommands.BadInput;
        }
        var options = ParseOptions(args[1..], out var positional, out var error);
        if (error != null)
        {
            stderr.WriteLine(error);
            return ToolCommands.BadInput;
        }
        switch (args[0])
        {
            case "generate":
                {
                    if (positional.Count > 0) { stderr.WriteLine($"unexpected argument: {positional[0]}"); return ToolCommands.BadInput; }
                    var outDir = options.GetValueOrDefault("--out") ?? AssetsDirectory.Default();
                    var written = AssetGenerator.Generate(outDir);
                    stdout.WriteLine($"wrote {written.Count} files under {outDir}");
                    return ToolCommands.Ok;
                }
            case "sheet":
                {
                    if (positional.Count != 1) { stderr.WriteLine("usage: zindral-tools assets sheet OUT.png [--assets DIR] [--only PREFIX[,PREFIX...]] [--section scenes|sprites|rigs|animations] [--scale N]"); return ToolCommands.BadInput; }
                    var scale = 2;
                    if (options.TryGetValue("--scale", out var s) && (!int.TryParse(s, out scale) || scale is < 1 or > 8))
                    {
                        stderr.WriteLine("--scale takes a whole number from 1 to 8");
                        return ToolCommands.BadInput;
                    }
                    try
                    {
                        var section = options.GetValueOrDefault("--section") ?? "";
                        if (section is not ("" or "scenes" or "sprites" or "rigs" or "animations"))
                        {
                            stderr.WriteLine("--section is scenes, sprites, rigs or animations");
                            return ToolCommands.BadInput;
                        }
                        var image = ContactSheet.Render(options.GetValueOrDefault("--assets") ?? AssetsDirectory.Default(), options.GetValueOrDefault("--only") ?? "", scale, section);
                        File.WriteAllBytes(positional[0], PngEncoder.Encode(image));
                        stdout.WriteLine($"wrote {positional[0]} ({image.Width}x{image.Height})");
                        return ToolCommands.Ok;
                    }
                    catch (Exception e) when (e is Zindral.Game.Level.ContentException or IOException)
                    {
                        stderr.WriteLine(e.Message);
                        return ToolCommands.BadInput;
                    }
                }
            default:
                stderr.WriteLine($"unknown assets command: {args[0]}");
                return ToolCommands.BadInput;
        }
    }

    private static Dictionary<string, string> ParseOptions(string[] args, out List<string> positional, out string? error)
    {
        var options = new Dictionary<string, string>();
        positional = [];
        error = null;
        string[] known = ["--out", "--assets", "--only", "--scale", "--section"];
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--")) { positional.Add(args[i]); continue; }
            if (!known.Contains(args[i])) { error = $"unknown option: {args[i]}"; return options; }
            if (i + 1 >= args.Length) { error = $"{args[i]} needs a value"; return options; }
            options[args[i]] = args[++i];
        }
        return options;
    }
}
