using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay.Play;

/// <summary>
/// Plays a level file from the command line: "play FILE" opens the game scene on it in local mode;
/// "play FILE --headless --frames N --input SCRIPT --report EVERY" runs it without a window, holding
/// the script's keys step by step and printing a JSON line about the player every EVERY steps.
/// Exit codes: 0 done, 1 the level can't be played, 2 bad usage.
/// </summary>
public static class PlayCommand
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public const string Usage = "usage: zindral play FILE [--headless --frames N [--input SCRIPT] [--report EVERY]]";

    /// <summary>
    /// Makes local play start <paramref name="file"/>: a level file outside the levels directory is
    /// copied in under its own name (or, when a different level holds that name, the first free
    /// "NAME (2)", "NAME (3)"...); a bare name plays that level of the levels directory. Stores mode
    /// Local and the level's parameters, and returns the level's name. The file must read as a level.
    /// </summary>
    public static string Prepare(string file)
    {
        if (string.IsNullOrWhiteSpace(file)) throw new PlayCommandException("no level file given");
        var source = Locate(file);
        try
        {
            LevelFile.Read(source);
        }
        catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new PlayCommandException($"'{file}' can't be read as a level: {OneLine(e.Message)}", e);
        }

        var name = Path.GetFileNameWithoutExtension(source);
        if (name.Length == 0) throw new PlayCommandException($"'{file}' has no level name");
        if (!InLevelsDirectory(source)) name = CopyIn(source, name);

        GamePrefs.SetMode(GamePrefs.GameMode.Local);
        GamePrefs.SetLevelParams(new LevelParams(name).toJSON());
        Prefs.Save();
        return name;
    }

    /// <summary>
    /// Runs the game scene on the level with no window for <paramref name="frames"/> fixed steps,
    /// one per frame, the script's keys held on their steps, and writes a report line after step 0
    /// and every <paramref name="reportEvery"/> steps. Errors go to <paramref name="errors"/> as one line.
    /// </summary>
    public static int RunHeadless(string file, int frames, InputScript script, int reportEvery, TextWriter output, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        if (frames < 1 || reportEvery < 1)
        {
            errors.WriteLine("zindral play: --frames and --report need a whole number of at least 1");
            return ExitUsage;
        }
        string name;
        try
        {
            name = Prepare(file);
        }
        catch (PlayCommandException e)
        {
            errors.WriteLine($"zindral play: {e.Message}");
            return ExitFailed;
        }

        EnsureGameScene();
        SceneManager.LoadScene(GameScenes.GameScene);
        var input = EngineLoop.NextInput;
        input.Keys.Clear();
        EngineLoop.Tick(Time.FixedDeltaTime); // the game scene takes over at the end of this frame
        try
        {
            Character? player = null;
            for (var step = 0; step < frames; step++)
            {
                script.Apply(step, input);
                EngineLoop.Tick(Time.FixedDeltaTime);
                if (step == 0)
                {
                    // The level loads in the first step of the scene.
                    if (LevelLoader.Instance is not { levelWasLoaded: true, IsDestroyed: false })
                    {
                        errors.WriteLine($"zindral play: level '{name}' could not be loaded (the log says why)");
                        return ExitFailed;
                    }
                    player = GameController.Instance?.player?.GetComponent<Character>();
                    if (player == null)
                    {
                        errors.WriteLine($"zindral play: level '{name}' has no player character");
                        return ExitFailed;
                    }
                }
                if (player!.IsDestroyed) break;
                if (step % reportEvery == 0) output.WriteLine(HeadlessReport.Line(step, player));
            }
            return ExitOk;
        }
        finally
        {
            input.Keys.Clear();
        }
    }

    /// <summary>
    /// The whole command: parses "FILE [--headless --frames N --input SCRIPT --report EVERY]", then
    /// runs headless, or prepares the level and calls <paramref name="openGameWindow"/> (which shows
    /// the game scene and returns the exit code).
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<int> openGameWindow)
    {
        if (!PlayArguments.TryParse(args, out var parsed, out var error))
        {
            errors.WriteLine($"zindral play: {error}");
            errors.WriteLine(Usage);
            return ExitUsage;
        }
        if (parsed.Headless) return RunHeadless(parsed.File, parsed.Frames, parsed.Script, parsed.ReportEvery, output, errors);
        try
        {
            Prepare(parsed.File);
        }
        catch (PlayCommandException e)
        {
            errors.WriteLine($"zindral play: {e.Message}");
            return ExitFailed;
        }
        return openGameWindow();
    }

    /// <summary>Makes sure the game scene is this builder's, whether or not the app has registered its scenes.</summary>
    public static void EnsureGameScene()
    {
        GameSceneBuilder.Register();
        if (!SceneManager.Exists(GameScenes.GameScene)) SceneManager.Register(GameScenes.GameScene, GameSceneBuilder.Build);
    }

    private static string Locate(string file)
    {
        if (File.Exists(file))
        {
            if (!file.EndsWith(IOHelper.LevelExtension, StringComparison.OrdinalIgnoreCase))
                throw new PlayCommandException($"'{file}' is not a level file ({IOHelper.LevelExtension})");
            return Path.GetFullPath(file);
        }
        // A bare name plays the level of that name in the levels directory.
        if (file.IndexOfAny(['/', '\\']) < 0 && IOHelper.IsLevelFileExists(file, IOHelper.LevelExtension))
            return Path.GetFullPath(IOHelper.GetLevelPath(file));
        throw new PlayCommandException($"no level file '{file}'");
    }

    private static bool InLevelsDirectory(string fullPath)
    {
        var directory = Path.GetFullPath(IOHelper.LevelsDirectory);
        return string.Equals(Path.GetDirectoryName(fullPath), Path.TrimEndingDirectorySeparator(directory), StringComparison.Ordinal);
    }

    /// <summary>Copies the file into the levels directory under the first name that is free or already holds the same bytes.</summary>
    private static string CopyIn(string source, string name)
    {
        try
        {
            Directory.CreateDirectory(IOHelper.LevelsDirectory);
            var bytes = File.ReadAllBytes(source);
            var candidate = name;
            for (var n = 2; IOHelper.IsLevelFileExists(candidate); n++)
            {
                // The same level under its own name is simply played again.
                if (IOHelper.IsLevelFileExists(candidate, IOHelper.LevelExtension) && SameBytes(IOHelper.GetLevelPath(candidate), bytes))
                    return candidate;
                candidate = $"{name} ({n})";
            }
            var target = IOHelper.GetLevelPath(candidate);
            var temporary = target + LevelFile.TempSuffix;
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, target, overwrite: false);
            Log.Info($"copied {source} into the levels directory as '{candidate}'");
            return candidate;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new PlayCommandException($"'{source}' can't be copied into the levels directory: {OneLine(e.Message)}", e);
        }
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        var info = new FileInfo(path);
        return info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    }

    private static string OneLine(string message) => message.ReplaceLineEndings(" ");
}
