/*
 * Turns the words after "edit" into an immutable record, or into one line saying what is wrong
 * with them. TryParse lets ZindralSyntax catch unknown options and malformed values, returns early
 * for help, then copies the values and checks which options go together. EditCommand.Run acts on
 * the result and checks what the words alone can't show, such as the palette's upper bound and the
 * script's content.
 */
using Zindral.Cli;

namespace Zindral.Desktop.Edit;

/// <summary>The words after "edit": NAME [--headless --script FILE | --screenshot PATH --frames N [--palette CATEGORY]].</summary>
public sealed record EditArguments
{
    public string Name { get; init; } = "";
    public bool Headless { get; init; }
    public string ScriptFile { get; init; } = "";
    public string ScreenshotPath { get; init; } = "";
    /// <summary>
    /// 0 means not given: the option refuses numbers below 1, so a real count can't be mistaken for
    /// it.
    /// </summary>
    public int Frames { get; init; }
    /// <summary>The palette category to open, or -1.</summary>
    public int Palette { get; init; } = -1;

    /// <summary>"--help" was among the words: print <see cref="WriteHelp"/> instead of editing.</summary>
    public bool ShowHelp { get; init; }

    public static bool TryParse(IReadOnlyList<string> args, out EditArguments parsed, out string error)
    {
        parsed = new EditArguments();
        error = "";
        var syntax = new ZindralSyntax();
        if (!syntax.TryParseCommand("edit", args, out var parse, out error)) return false;
        if (CommandSyntax.WantsHelp(parse))
        {
            // The other properties keep their defaults, so a caller has to look at ShowHelp before
            // it uses the name.
            parsed = parsed with { ShowHelp = true };
            return true;
        }
        var names = parse.GetValue(syntax.EditNames) ?? [];
        if (names.Length > 1) error = $"one level at a time (\"{names[0]}\" and \"{names[1]}\")";
        if (error.Length > 0) return false;
        parsed = parsed with
        {
            Name = names.Length > 0 ? names[0] : "",
            Headless = parse.GetValue(syntax.EditHeadless),
            ScriptFile = parse.GetValue(syntax.EditScript) ?? "",
            ScreenshotPath = parse.GetValue(syntax.EditScreenshot) ?? "",
            Frames = parse.GetValue(syntax.EditFrames) ?? 0,
            Palette = parse.GetValue(syntax.EditPalette) ?? -1,
        };

        // The first rule that matches gives the message, so order matters: a missing name hides a
        // missing script. "cave --frames 5" gets past the first five rules and is stopped by the
        // last.
        if (parsed.Name.Length == 0) error = "no level name given";
        else if (parsed.Headless && parsed.ScriptFile.Length == 0) error = "--headless needs --script FILE";
        else if (!parsed.Headless && parsed.ScriptFile.Length > 0) error = "--script belongs to a --headless run";
        else if (parsed.Headless && parsed.ScreenshotPath.Length > 0) error = "--headless draws nothing, so it cannot take a --screenshot";
        else if (parsed.ScreenshotPath.Length > 0 && parsed.Frames == 0) error = "--screenshot needs --frames N";
        else if (parsed.ScreenshotPath.Length == 0 && parsed.Frames > 0) error = "--frames belongs to a --screenshot run";
        return error.Length == 0;
    }

    /// <summary>Writes the help of the edit command.</summary>
    public static void WriteHelp(TextWriter output) => CommandSyntax.WriteHelp(new ZindralSyntax().Parse(["edit", "--help"]), output);
}
