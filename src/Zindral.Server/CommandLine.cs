namespace Zindral.Server;

/// <summary>Options of the form "--name value" after a command word.</summary>
public sealed class CommandLine
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    private CommandLine() { }

    public string? Error { get; private set; }

    /// <summary>Parses <paramref name="args"/>; every option must be one of <paramref name="known"/> and have a value.</summary>
    public static CommandLine Parse(string[] args, params string[] known)
    {
        var line = new CommandLine();
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (Array.IndexOf(known, name) < 0)
            {
                line.Error = $"unknown option: {name}";
                return line;
            }
            if (i + 1 >= args.Length)
            {
                line.Error = $"option {name} needs a value";
                return line;
            }
            line.values[name] = args[++i];
        }
        return line;
    }

    public string? Get(string name) => values.GetValueOrDefault(name);

    /// <summary>The option as a port number (0 to 65535), or <paramref name="fallback"/> when absent; null when malformed.</summary>
    public int? GetPort(string name, int fallback)
    {
        var text = Get(name);
        if (text == null) return fallback;
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var port) && port <= 65535
            ? port
            : null;
    }
}
