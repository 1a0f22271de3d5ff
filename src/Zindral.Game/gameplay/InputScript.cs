/*
 * Parses a text script into inclusive step ranges with their keys and replays them into an input
 * snapshot. Parse reads the parts in order and throws at the first bad one, so a caller never gets
 * a half-read script. Apply depends on nothing but the step number and the stored ranges, so steps
 * can be replayed or skipped freely.
 */
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Keys held by fixed step, for headless runs: "0-49:right;10:jump;60-80:left,up" holds right on steps
/// 0 to 49 (inclusive), jump on step 10, left and up on steps 60 to 80.
/// </summary>
public sealed class InputScript
{
    private static readonly Dictionary<string, Key> keyNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["left"] = Key.Left, ["right"] = Key.Right, ["up"] = Key.Up, ["down"] = Key.Down,
        ["jump"] = Key.Space, ["fire1"] = Key.J, ["fire2"] = Key.K, ["fire3"] = Key.L,
        ["b"] = Key.B, ["z"] = Key.Z, ["x"] = Key.X, ["c"] = Key.C, ["h"] = Key.H,
    };

    private readonly List<(int From, int To, Key[] Keys)> ranges = new();

    private InputScript() { }

    /// <summary>
    /// Has no ranges, so Apply only clears the snapshot's keys.
    /// </summary>
    public static InputScript Empty { get; } = new();

    /// <summary>Parses a script; throws <see cref="FormatException"/> with the offending part.</summary>
    public static InputScript Parse(string text)
    {
        var script = new InputScript();
        // Blank parts are dropped: a trailing semicolon is harmless, and empty text gives a script
        // without ranges.
        foreach (var rawPart in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = rawPart.IndexOf(':');
            if (colon <= 0) throw new FormatException($"'{rawPart}': expected STEP[-STEP]:KEY[,KEY...]");
            var stepsText = rawPart[..colon].Trim();
            var dash = stepsText.IndexOf('-');
            // Without a dash, "10" becomes the range 10 to 10. The first dash splits, so "-5"
            // leaves an empty start, which ParseStep rejects.
            var from = ParseStep(dash < 0 ? stepsText : stepsText[..dash], rawPart);
            var to = dash < 0 ? from : ParseStep(stepsText[(dash + 1)..], rawPart);
            if (to < from) throw new FormatException($"'{rawPart}': the range ends before it starts");

            var keys = new List<Key>();
            foreach (var name in rawPart[(colon + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!keyNames.TryGetValue(name, out var key)) throw new FormatException($"'{rawPart}': unknown key '{name}'");
                keys.Add(key);
            }
            if (keys.Count == 0) throw new FormatException($"'{rawPart}': no keys");
            script.ranges.Add((from, to, keys.ToArray()));
        }
        return script;
    }

    private static int ParseStep(string text, string part) =>
        int.TryParse(text.Trim(), out var step) && step >= 0 ? step : throw new FormatException($"'{part}': bad step '{text}'");

    /// <summary>Writes the keys held on <paramref name="step"/> into the snapshot (replacing its keys).</summary>
    public void Apply(int step, InputSnapshot snapshot)
    {
        // Cleared even when no range matches; this is what releases a key on the step after its
        // range ends.
        snapshot.Keys.Clear();
        foreach (var (from, to, keys) in ranges)
            if (step >= from && step <= to)
                foreach (var k in keys) snapshot.Keys.Add(k);
    }
}
