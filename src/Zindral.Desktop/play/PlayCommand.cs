using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Desktop.Play;

/// <summary>
/// Plays a level file from the command line: "play FILE" opens the game scene on it in local mode;
/// "play FILE --headless --frames N --input SCRIPT --report EVERY" runs it without a window, holding
/// the script's keys step by step and printing a JSON line about the player and the play every
/// EVERY steps; "--until-end" stops at the first step at which the level is won or lost, whose line
/// is the last. The file is read once and handed to the scene builder; a file from outside the levels directory
/// is copied in only once the level has loaded with its player. Exit codes: 0 done, 1 failed, 2 bad
/// usage or a level that can't be played.
/// </summary>
public static class PlayCommand
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;
    /// <summary>A level that can't be read or played is bad input, as bad arguments are.</summary>
    public const int ExitBadLevel = 2;

    public const string Usage = "usage: zindral play FILE [--headless --frames N [--input SCRIPT] [--report EVERY] [--until-end]]";

    /// <summary>
    /// Reads <paramref name="file"/> for local play: a level file outside the levels directory will
    /// be copied in (by <see cref="PlayLevel.Install"/>) under its own name or, when a different
    /// level holds that name, the first free "NAME (2)", "NAME (3)"...; a bare name plays that level
    /// of the levels directory. Stores mode Local and the level's parameters. The file must read as a level.
    /// </summary>
    public static PlayLevel Prepare(string file)
    {
        if (string.IsNullOrWhiteSpace(file)) throw new PlayCommandException("no level file given");
        var source = Locate(file);
        LevelData data;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(source);
            data = LevelFile.Read(source);
        }
        catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            throw new PlayCommandException($"'{file}' can't be read as a level: {PlayLevel.OneLine(e.Message)}", e);
        }

        var name = Path.GetFileNameWithoutExtension(source);
        if (name.Length == 0) throw new PlayCommandException($"'{file}' has no level name");
        var copy = !InLevelsDirectory(source);
        if (copy) name = FreeName(name, bytes);

        GamePrefs.SetMode(GamePrefs.GameMode.Local);
        GamePrefs.SetLevelParams(new LevelParams(name).toJSON());
        Prefs.Save();
        return new PlayLevel(name, source, copy ? bytes : null, data);
    }

    /// <summary>
    /// Runs the game scene on the level with no window for <paramref name="frames"/> fixed steps,
    /// one per frame, the script's keys held on their steps, and writes a report line after step 0
    /// and every <paramref name="reportEvery"/> steps; with <paramref name="untilEnd"/> the run stops
    /// at the first step whose state is "won" or "lost", reported whatever the step. Errors go to
    /// <paramref name="errors"/> as one line.
    /// </summary>
    public static int RunHeadless(HostSettings host, string file, int frames, InputScript script, int reportEvery, TextWriter output, TextWriter? errors = null,
        bool untilEnd = false)
    {
        errors ??= Console.Error;
        if (frames < 1 || reportEvery < 1)
        {
            errors.WriteLine("zindral play: --frames and --report need a whole number of at least 1");
            return ExitUsage;
        }
        PlayLevel level;
        try
        {
            level = Prepare(file);
        }
        catch (PlayCommandException e)
        {
            errors.WriteLine($"zindral play: {e.Message}");
            return ExitBadLevel;
        }

        GameSceneBuilder.EnsureRegistered(scene => GameSceneBuilder.Build(scene, host.Game, host.Content, level.Data));
        SceneManager.LoadScene(GameScenes.GameScene);
        var input = EngineLoop.NextInput;
        input.Keys.Clear();
        Input.Bindings.ResetToDefaults(); // the script names the standard keys, whatever the player rebound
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
                    if (PlayLevel.Check(LevelLoader.Instance, out player) is not PlayLevelProblem.None and var problem)
                    {
                        errors.WriteLine($"zindral play: level '{level.Name}' {PlayLevel.Describe(problem)}");
                        return ExitBadLevel;
                    }
                    level.Install();
                }
                var game = GameController.Instance;
                var ended = untilEnd && game is { StateName: "won" or "lost" };
                if (ended || step % reportEvery == 0) output.WriteLine(HeadlessReport.Line(step, player!, game));
                if (ended || player!.IsDestroyed) break;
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
    /// runs headless, or reads the level, makes it the game scene's and calls
    /// <paramref name="openGameWindow"/> (which shows the game scene and returns the exit code).
    /// </summary>
    public static int Run(HostSettings host, IReadOnlyList<string> args, TextWriter output, TextWriter errors, Func<int> openGameWindow)
    {
        if (!PlayArguments.TryParse(args, out var parsed, out var error))
        {
            errors.WriteLine($"zindral play: {error}");
            errors.WriteLine(Usage);
            return ExitUsage;
        }
        if (parsed.ShowHelp)
        {
            PlayArguments.WriteHelp(output);
            return ExitOk;
        }
        if (parsed.Headless) return RunHeadless(host, parsed.File, parsed.Frames, parsed.Script, parsed.ReportEvery, output, errors, parsed.UntilEnd);
        try
        {
            UseInGameScene(host, Prepare(parsed.File));
        }
        catch (PlayCommandException e)
        {
            errors.WriteLine($"zindral play: {e.Message}");
            return ExitBadLevel;
        }
        return openGameWindow();
    }

    /// <summary>
    /// Makes every build of the game scene play <paramref name="level"/> with a watch that copies it
    /// in once it has loaded, or shows why it can't be played before going back to the first scene.
    /// </summary>
    public static void UseInGameScene(HostSettings host, PlayLevel level) => GameSceneBuilder.EnsureRegistered(scene =>
    {
        var loader = GameSceneBuilder.Build(scene, host.Game, host.Content, level.Data);
        loader.leaveOnFailure = false;
        new SceneObject(nameof(PlayLevelWatch)).AddComponent<PlayLevelWatch>().Watch(loader, level);
    });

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

    /// <summary>The first name that is free or already holds the same bytes (the same level under its own name is simply played again).</summary>
    private static string FreeName(string name, byte[] bytes)
    {
        var candidate = name;
        for (var n = 2; IOHelper.IsLevelFileExists(candidate); n++)
        {
            if (IOHelper.IsLevelFileExists(candidate, IOHelper.LevelExtension) && SameBytes(IOHelper.GetLevelPath(candidate), bytes))
                return candidate;
            candidate = $"{name} ({n})";
        }
        return candidate;
    }

    private static bool SameBytes(string path, byte[] bytes)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
