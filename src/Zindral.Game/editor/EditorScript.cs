/*
 * Turns the text of an editor script into a list of checked steps, which EditorScriptRunner then
 * carries out. Parse goes through the lines and gives each one that holds a step to ParseLine,
 * which picks the argument check by the first word. Form errors, such as a wrong count or a
 * malformed number, are thrown here with the line's number and text, before any step runs. Whether
 * an index or a value exists in the open editor can only be checked by the runner.
 */
using System.Globalization;

namespace Zindral.Game.Editor;

/// <summary>
/// A list of editor steps, one a line: "category N", "theme N", "object N", "tool draw|erase|view",
/// "press X Y", "drag X0 Y0 X1 Y1", "undo", "redo", "setting I VALUE", "save NAME", "play".
/// Blank lines and lines starting with "#" are skipped.
/// </summary>
public sealed class EditorScript
{
    public enum StepKind { Category, Theme, Object, Tool, Press, Drag, Undo, Redo, Setting, Save, Play }

    /// <summary>One step: its kind, whole-number arguments, a number (setting value) and a text (tool or level name).</summary>
    public sealed record Step(StepKind Kind, int[] Numbers, float Value, string Text, string Line, int LineNumber);

    public IReadOnlyList<Step> Steps { get; }

    private EditorScript(IReadOnlyList<Step> steps) => Steps = steps;

    /// <summary>
    /// The first bad line throws, so a caller gets a complete script or none. Text without steps
    /// gives an empty script.
    /// </summary>
    public static EditorScript Parse(string text)
    {
        var steps = new List<Step>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            // Numbers count from 1 and include skipped lines, so they match what a text editor
            // shows.
            steps.Add(ParseLine(line, i + 1));
        }
        return new EditorScript(steps);
    }

    private static Step ParseLine(string line, int number)
    {
        // A null separator splits at white space, tabs included. The line is trimmed and not
        // empty, so there is at least one word.
        var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var verb = words[0].ToLowerInvariant();
        string[] args = words[1..];
        switch (verb)
        {
            case "category": return Whole(StepKind.Category, args, 1, line, number);
            case "theme": return Whole(StepKind.Theme, args, 1, line, number);
            case "object": return Whole(StepKind.Object, args, 1, line, number);
            // Cells may have negative coordinates, so press and drag accept a sign; the palette
            // indices above do not.
            case "press": return Whole(StepKind.Press, args, 2, line, number, signed: true);
            case "drag": return Whole(StepKind.Drag, args, 4, line, number, signed: true);
            case "undo": return None(StepKind.Undo, args, line, number);
            case "redo": return None(StepKind.Redo, args, line, number);
            case "play": return None(StepKind.Play, args, line, number);
            case "tool":
                if (args.Length != 1 || args[0].ToLowerInvariant() is not ("draw" or "erase" or "view"))
                    throw Bad(number, line, "tool takes one of draw, erase, view");
                // Stored in lower case, because the runner compares the tool's name exactly.
                return new Step(StepKind.Tool, [], 0f, args[0].ToLowerInvariant(), line, number);
            case "setting":
                // The invariant culture makes "1.5" mean the same on every machine. The finite
                // check is needed because float parsing also accepts NaN and infinity.
                if (args.Length != 2 || !TryWhole(args[0], false, out var index)
                    || !float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
                    throw Bad(number, line, "setting takes a row index and a number, such as \"setting 0 1.5\"");
                return new Step(StepKind.Setting, [index], value, "", line, number);
            case "save":
                // Cut from the line instead of joined from the words, so capitals and repeated
                // spaces inside the name survive.
                var name = line[words[0].Length..].Trim();
                if (name.Length == 0) throw Bad(number, line, "save takes a level name");
                return new Step(StepKind.Save, [], 0f, name, line, number);
            default:
                throw Bad(number, line, $"unknown step \"{words[0]}\"");
        }
    }

    private static Step Whole(StepKind kind, string[] args, int count, string line, int number, bool signed = false)
    {
        if (args.Length != count) throw Bad(number, line, $"{kind.ToString().ToLowerInvariant()} takes {count} whole number{(count == 1 ? "" : "s")}");
        var numbers = new int[count];
        for (var i = 0; i < count; i++)
            if (!TryWhole(args[i], signed, out numbers[i])) throw Bad(number, line, $"\"{args[i]}\" is not a whole number");
        return new Step(kind, numbers, 0f, "", line, number);
    }

    private static Step None(StepKind kind, string[] args, string line, int number) =>
        args.Length == 0 ? new Step(kind, [], 0f, "", line, number) : throw Bad(number, line, $"{kind.ToString().ToLowerInvariant()} takes nothing");

    /// <summary>
    /// Without a sign allowed only digits pass, so "-1" and "+1" both fail. A number too large for
    /// an int also gives false and is reported as not whole.
    /// </summary>
    private static bool TryWhole(string text, bool signed, out int value) =>
        int.TryParse(text, signed ? NumberStyles.AllowLeadingSign : NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Returns the exception for the caller to throw, which lets it stand in a conditional
    /// expression, as in None.
    /// </summary>
    private static EditorScriptException Bad(int number, string line, string why) => new($"line {number} (\"{line}\"): {why}");
}
