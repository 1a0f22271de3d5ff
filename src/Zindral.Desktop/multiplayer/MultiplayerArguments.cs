/*
 * Turns the words after "mp" into the settings of one headless multiplayer run, or into an error
 * message. TryParse goes through stages that can each end it: the shared syntax, stray words, the
 * server address, the key script, the way into a room (SetWay) and last the rules between options
 * (Check). The record is immutable, so a stage replaces parsed with a changed copy.
 * MultiplayerCommand fills in host, port and key from the online settings where none were given.
 */
using System.Globalization;
using Zindral.Cli;
using Zindral.Game.Gameplay;

namespace Zindral.Desktop.Multiplayer;

/// <summary>
/// The words after "mp": --headless --server HOST:PORT [--key KEY] [--nickname NAME]
/// (--create NAME --players N --level FILE | --join ROOM | --quick [--level FILE])
/// [--frames N] [--input SCRIPT] [--report EVERY].
/// </summary>
public sealed record MultiplayerArguments
{
    public const int DefaultFrames = 1500;
    public const int DefaultReportEvery = 10;

    /// <summary>
    /// None is the zero value and so the default of How, which lets Check notice that no way was
    /// chosen. SetWay builds an option's name from the member's name in lower case, so renaming
    /// Create or Join changes an error message.
    /// </summary>
    public enum Way { None, Create, Join, Quick }

    public bool Headless { get; init; }
    /// <summary>Null: the online settings' room service.</summary>
    public string? Host { get; init; }
    public int Port { get; init; }
    public string? Key { get; init; }
    public string? Nickname { get; init; }
    public Way How { get; init; }
    /// <summary>The level's name (create) or the room's name (join).</summary>
    public string Name { get; init; } = "";
    /// <summary>
    /// 0 when --players is absent; the option itself refuses 0, so Check can take a positive value
    /// as given.
    /// </summary>
    public int Players { get; init; }
    /// <summary>The level's file on the level file server, as the catalog names it ("New/7_arena.lvl").</summary>
    public string Level { get; init; } = "";
    public int Frames { get; init; } = DefaultFrames;
    public InputScript Script { get; init; } = InputScript.Empty;
    public int ReportEvery { get; init; } = DefaultReportEvery;

    /// <summary>"--help" was among the words: print <see cref="WriteHelp"/> instead of playing.</summary>
    public bool ShowHelp { get; init; }

    public static bool TryParse(IReadOnlyList<string> args, out MultiplayerArguments parsed, out string error)
    {
        parsed = new MultiplayerArguments();
        var syntax = new ZindralSyntax();
        if (!syntax.TryParseCommand("mp", args, out var parse, out error)) return false;
        if (CommandSyntax.WantsHelp(parse))
        {
            parsed = parsed with { ShowHelp = true };
            return true;
        }
        // Words starting with "--" were already refused as unknown options, so a word that arrives
        // here is a plain one.
        if (parse.GetValue(syntax.MpWords) is [var word, ..])
        {
            error = $"unexpected \"{word}\"";
            return false;
        }
        var server = parse.GetValue(syntax.MpServer);
        string? host = null;
        var port = 0;
        if (server != null && !TryEndPoint(server, out host, out port))
        {
            error = $"--server needs HOST:PORT with a port from 1 to 65535, not \"{server}\"";
            return false;
        }
        parsed = parsed with
        {
            Headless = parse.GetValue(syntax.MpHeadless),
            Host = host,
            Port = port,
            Key = parse.GetValue(syntax.MpKey),
            Nickname = parse.GetValue(syntax.MpNickname),
            Level = parse.GetValue(syntax.MpLevel) ?? "",
            Players = parse.GetValue(syntax.MpPlayers) ?? 0,
            Frames = parse.GetValue(syntax.MpFrames) ?? DefaultFrames,
            ReportEvery = parse.GetValue(syntax.MpReport) ?? DefaultReportEvery,
        };
        try
        {
            parsed = parsed with { Script = InputScript.Parse(parse.GetValue(syntax.MpInput) ?? "") };
        }
        catch (FormatException e)
        {
            error = $"--input: {e.Message}";
            return false;
        }
        (Way How, string? Name)[] ways = [(Way.Create, parse.GetValue(syntax.MpCreate)), (Way.Join, parse.GetValue(syntax.MpJoin)), (Way.Quick, parse.GetValue(syntax.MpQuick) ? "" : null)];
        // A null name marks an option that wasn't given. With "--create A --quick", create is
        // stored first and quick then fails in SetWay as a second way.
        foreach (var (how, name) in ways)
            if (name != null && !SetWay(ref parsed, how, name, out error)) return false;
        return Check(parsed, out error);
    }

    /// <summary>Writes the help of the mp command.</summary>
    public static void WriteHelp(TextWriter output) => CommandSyntax.WriteHelp(new ZindralSyntax().Parse(["mp", "--help"]), output);

    private static bool Check(MultiplayerArguments p, out string error)
    {
        // Arms are tried from the top: --players with no way chosen gets the message about the
        // missing way, not the one about --create. With --create, an absent --players counts as 0
        // and falls under the 2 to 4 rule.
        error = p switch
        {
            { Headless: false } => "only --headless runs are made from the command line; the window's way in is the menu",
            { How: Way.None } => "one of --create NAME, --join ROOM or --quick is needed",
            { How: Way.Create, Level.Length: 0 } => "--create needs --level FILE",
            { How: Way.Create, Players: < 2 or > 4 } => "--create needs --players from 2 to 4",
            { How: not Way.Create, Players: > 0 } => "--players belongs to --create",
            { How: Way.Join, Level.Length: > 0 } => "--level belongs to --create or --quick",
            _ => "",
        };
        return error.Length == 0;
    }

    private static bool SetWay(ref MultiplayerArguments parsed, Way how, string name, out string error)
    {
        if (parsed.How != Way.None)
        {
            error = "only one of --create, --join and --quick";
            return false;
        }
        // The syntax refuses a missing value but lets blanks through, so a name of spaces is
        // caught here.
        if (how != Way.Quick && string.IsNullOrWhiteSpace(name))
        {
            error = $"--{how.ToString().ToLowerInvariant()} needs a name";
            return false;
        }
        parsed = parsed with { How = how, Name = name.Trim() };
        error = "";
        return true;
    }

    private static bool TryEndPoint(string text, out string host, out int port)
    {
        host = "";
        port = 0;
        // The last colon separates the port, so an IPv6 address keeps its own: "[::1]:7000" gives
        // host "::1" once the brackets are trimmed, and port 7000. An index of -1 or 0 means no
        // colon, or nothing before it.
        var colon = text.LastIndexOf(':');
        if (colon <= 0) return false;
        host = text[..colon].Trim('[', ']');
        // Digits alone are accepted, so "+80" fails, as do 0 and 65536. After a failure port may
        // still hold the refused number.
        return host.Length > 0
            && int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port)
            && port is >= 1 and <= 65535;
    }
}
