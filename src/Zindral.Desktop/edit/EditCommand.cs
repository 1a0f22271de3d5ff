using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Editor;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Desktop.Edit;

/// <summary>
/// Opens the level editor from the command line on a level of the levels directory (a new level of
/// that name when none exists): "edit NAME" in a window, "edit NAME --screenshot PATH --frames N
/// [--palette CATEGORY]" for a picture, "edit NAME --headless --script FILE" to replay an editor
/// script, printing a JSON line per step. Exit codes: 0 done, 2 bad usage, name or script.
/// </summary>
public static class EditCommand
{
    public const string Name = "edit";
    public const int ExitOk = 0;
    public const int ExitUsage = 2;

    public const string Usage =
        "usage: zindral edit NAME [--screenshot PATH --frames N [--palette CATEGORY]]\n" +
        "       zindral edit NAME --headless --script FILE";

    /// <summary>Parses the words, stores the level for the editor and runs it; <paramref name="openWindow"/> shows the editor scene with window options.</summary>
    public static int Run(HostSettings host, IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<CommandLineOptions, int> openWindow)
    {
        if (!EditArguments.TryParse(args, out var parsed, out var error)) return Usage_(errors, error);
        if (parsed.ShowHelp)
        {
            EditArguments.WriteHelp(output);
            return ExitOk;
        }
        if (!LevelEditor.IsUsableName(parsed.Name))
            return Usage_(errors, $"\"{parsed.Name}\" is not a level name: use letters, digits, spaces, '-' and '_'");

        if (parsed.Palette >= 0 && parsed.Palette >= CategoryCount(host))
            return Usage_(errors, $"--palette {parsed.Palette}: the catalog has {CategoryCount(host)} categories (0 to {CategoryCount(host) - 1})");

        EditorScript? script = null;
        if (parsed.Headless)
        {
            try
            {
                script = EditorScript.Parse(File.ReadAllText(parsed.ScriptFile));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Usage_(errors, $"the script '{parsed.ScriptFile}' can't be read: {e.Message}");
            }
            catch (EditorScriptException e)
            {
                return Usage_(errors, $"{parsed.ScriptFile}: {e.Message}");
            }
        }

        GamePrefs.SetMode(GamePrefs.GameMode.Local);
        GamePrefs.SetLevelParams(new LevelParams(parsed.Name).toJSON());
        Prefs.Save();
        EditorSceneBuilder.EnsureRegistered(host.Editor with { OpenCategory = parsed.Palette }, host.Content);
        if (script != null) return RunHeadless(script, output, errors);

        var options = parsed.ScreenshotPath.Length > 0
            ? new CommandLineOptions { Mode = RunMode.Screenshot, ScreenshotPath = parsed.ScreenshotPath, Frames = parsed.Frames }
            : new CommandLineOptions();
        return openWindow(options);
    }

    /// <summary>Opens the editor scene with no window and replays the script.</summary>
    public static int RunHeadless(EditorScript script, TextWriter output, TextWriter errors)
    {
        SceneManager.LoadScene(GameScenes.EditorScene);
        EngineLoop.Tick(Time.FixedDeltaTime); // the editor scene takes over at the end of this frame
        EngineLoop.Tick(Time.FixedDeltaTime); // and starts in this one
        try
        {
            new EditorScriptRunner().Run(script, output);
            return ExitOk;
        }
        catch (EditorScriptException e)
        {
            errors.WriteLine($"zindral edit: {e.Message}");
            return ExitUsage;
        }
    }

    private static int CategoryCount(HostSettings host)
    {
        try
        {
            return host.Content.Get().Catalog.Default.objectCategories.Count;
        }
        catch (ContentException)
        {
            return 0;
        }
    }

    private static int Usage_(TextWriter errors, string message)
    {
        errors.WriteLine($"zindral edit: {message}");
        errors.WriteLine(Usage);
        return ExitUsage;
    }
}
