/*
 * Parses the words after "mp" into an immutable record, reading them once from left to right and
 * stopping at the first bad one. Flags that stand alone are handled first; the remaining options
 * consume the next word as their value. The choice between creating, joining and quick play goes
 * through one helper that allows a single choice. Rules that span several options wait for a final
 * check, so the order of the options does not matter.
 */
using System.Globalization;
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
    /// None marks that no choice was made yet; SetWay and Check both test for it. The other names
    /// also appear, in lower case, in SetWay's message, so renaming one changes the option that
    /// message shows.
    /// </summary>
    public enum Way { None, Create, Join, Quick }

    public bool Headless { get; init; }
    /// <summary>Null: the online settings' room service.</summary>
    public string? Host { get; init; }
    /// <summary>
    /// Set together with Host by --server; it stays 0 while Host is null.
    /// </summary>
    public int Port { get; init; }
    public string? Key { get; init; }
    public string? Nickname { get; init; }
    public Way How { get; init; }
    /// <summary>The level's name (create) or the room's name (join).</summary>
    public string Name { get; init; } = "";
    /// <summary>
    /// Zero until --players is given, as the parser refuses 0 itself; Check uses this to tell
    /// whether the option was present.
    /// </summary>
    public int Players { get; init; }
    /// <summary>The level's file on the level file server, as the catalog names it ("New/7_arena.lvl").</summary>
    public string Level { get; init; } = "";
    public int Frames { get; init; } = DefaultFrames;
    public InputScript Script { get; init; } = InputScript.Empty;
    public int ReportEvery { get; init; } = DefaultReportEvery;

    /// <summary>
    /// On false, error says why and parsed holds only what was read up to then.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out MultiplayerArguments parsed, out string error)
    {
        parsed = new MultiplayerArguments();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--headless")
            {
                parsed = parsed with { Headless = true };
                continue;
            }
            // Has to come before the value lookup below, which would otherwise take the next word
            // as a value or fail when --quick is last.
            if (arg == "--quick")
            {
                if (!SetWay(ref parsed, Way.Quick, "", out error)) return false;
                continue;
            }
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unexpected \"{arg}\"";
                return false;
            }
            // This runs before the option's name is known to be valid, so a misspelt option at the
            // end is reported as needing a value, not as unknown.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                error = $"{arg} needs a value";
                return false;
            }
            // Steps onto the value, so the loop's own increment lands on the next option.
            var value = args[++i];
            switch (arg)
            {
                case "--server":
                    if (!TryEndPoint(value, out var host, out var port))
                    {
                        error = $"--server needs HOST:PORT with a port from 1 to 65535, not \"{value}\"";
                        return false;
                    }
                    parsed = parsed with { Host = host, Port = port };
                    break;
                case "--key": parsed = parsed with { Key = value }; break;
                case "--nickname": parsed = parsed with { Nickname = value }; break;
                case "--create":
                case "--join":
                    if (!SetWay(ref parsed, arg == "--create" ? Way.Create : Way.Join, value, out error)) return false;
                    break;
                case "--level": parsed = parsed with { Level = value }; break;
                case "--players" or "--frames" or "--report":
                    // Only plain digits that fit an int are taken: "+3", "-3" and "0" all end
                    // here.
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var count) || count < 1)
                    {
                        error = $"{arg} needs a whole number of at least 1, not \"{value}\"";
                        return false;
                    }
                    parsed = arg switch
                    {
                        "--players" => parsed with { Players = count },
                        "--frames" => parsed with { Frames = count },
                        _ => parsed with { ReportEvery = count },
                    };
                    break;
                // A malformed script surfaces as a FormatException, which becomes an ordinary
                // usage message instead of escaping to the caller.
                case "--input":
                    try
                    {
                        parsed = parsed with { Script = InputScript.Parse(value) };
                    }
                    catch (FormatException e)
                    {
                        error = $"--input: {e.Message}";
                        return false;
                    }
                    break;
                default:
                    error = $"unknown option \"{arg}\"";
                    return false;
            }
        }
        return Check(parsed, out error);
    }

    /// <summary>
    /// The arms are tried from top to bottom and the first match gives the message, so a run
    /// without --headless hears only about that. For --create, leaving out --players keeps the
    /// count at 0, which falls under "&lt; 2" and is refused just as 5 is. The later arms reject
    /// options that the chosen way does not use.
    /// </summary>
    private static bool Check(MultiplayerArguments p, out string error)
    {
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

    /// <summary>
    /// Records the way in at most once: a second one is refused even when it repeats the first.
    /// Quick play passes an empty name and skips the name test; the other two need more than
    /// blanks, and the name is stored trimmed.
    /// </summary>
    private static bool SetWay(ref MultiplayerArguments parsed, Way how, string name, out string error)
    {
        if (parsed.How != Way.None)
        {
            error = "only one of --create, --join and --quick";
            return false;
        }
        if (how != Way.Quick && string.IsNullOrWhiteSpace(name))
        {
            error = $"--{how.ToString().ToLowerInvariant()} needs a name";
            return false;
        }
        parsed = parsed with { How = how, Name = name.Trim() };
        error = "";
        return true;
    }

    /// <summary>
    /// Splits at the last colon so that an IPv6 host in brackets works: in "[::1]:7777" that colon
    /// is at index 5, giving host "::1" and port 7777. A missing colon, or one in first place,
    /// leaves no host and fails. The out values mean something only when the result is true.
    /// </summary>
    private static bool TryEndPoint(string text, out string host, out int port)
    {
        host = "";
        port = 0;
        var colon = text.LastIndexOf(':');
        if (colon <= 0) return false;
        host = text[..colon].Trim('[', ']');
        // The brackets may have held nothing, as in "[]:80", so the host's length is tested after
        // trimming. A port such as 70000 parses as an int but fails the range.
        return host.Length > 0
            && int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port)
            && port is >= 1 and <= 65535;
    }
}
