using System.Text.Json;
using Zindral.Engine;
using Zindral.Game.Level;
using Zindral.Game.Online;

namespace Zindral.Desktop;

/// <summary>
/// "zindral open LINK [--headless --frames N]": opens a level link (zindral://level?q=... or a web
/// host's .../level?q=...). A running game gets the link over the local socket and this process
/// ends; otherwise the game starts on the menu with the link waiting. Prints one JSON line: the
/// link, whether it was handed over, and (headless) the scene and level the run ended on.
/// </summary>
public static class OpenCommand
{
    public const string Name = "open";

    // A console line for people and scripts: a link's "+" and "&" stay as they are.
    private static readonly JsonSerializerOptions reportJson = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static int Run(IReadOnlyList<string> arguments, Func<CommandLineOptions, int> runGame, TextWriter output, TextWriter error)
    {
        if (arguments.Count == 0 || arguments[0].StartsWith("--", StringComparison.Ordinal))
        {
            error.WriteLine("zindral: open needs a link: zindral open zindral://level?q=42_Castle");
            return DesktopApp.ExitUsage;
        }
        var link = arguments[0];
        if (!CommandLineOptions.TryParse(arguments.Skip(1).ToArray(), out var options, out var optionsError) || options.Command != null)
        {
            error.WriteLine($"zindral: open: {(optionsError.Length > 0 ? optionsError : "unexpected " + options.Command)}");
            return DesktopApp.ExitUsage;
        }
        if (!LevelLink.TryParse(link, out _, out var reason))
        {
            Log.Warning($"link \"{link}\" ignored: {reason}");
            error.WriteLine($"zindral: open: not a level link ({reason}): {link}");
            return DesktopApp.ExitUsage;
        }
        if (LinkSocket.TrySend(link))
        {
            Report(output, link, true, null);
            return DesktopApp.ExitOk;
        }
        LinkInbox.Post(link);
        var code = runGame(options);
        Report(output, link, false, options.Mode == RunMode.Headless ? SceneManager.ActiveScene?.Name : null);
        return code;
    }

    private static void Report(TextWriter output, string link, bool forwarded, string? scene)
    {
        var level = GamePrefs.GetLevelParams();
        output.WriteLine(JsonSerializer.Serialize<Dictionary<string, object?>>(new()
        {
            ["link"] = link,
            ["forwarded"] = forwarded,
            ["scene"] = scene,
            ["levelName"] = scene == null ? null : level?.levelName,
            ["levelPath"] = scene == null ? null : level?.levelPath,
            ["levelID"] = scene == null ? null : level?.levelID,
        }, reportJson));
    }
}
