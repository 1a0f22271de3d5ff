using Zindral.Cli;
using Zindral.Engine;
using Zindral.Desktop.Edit;
using Zindral.Desktop.Multiplayer;
using Zindral.Desktop.Play;
using Zindral.Game.App;

namespace Zindral.Desktop;

/// <summary>
/// The executable's entry: parses the command line, prepares the engine (directories, preferences,
/// scenes), then runs the window or the headless loop. Exit codes: 0 done, 1 failed, 2 bad usage.
/// </summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = CommandSyntax.BadArguments;

    public static int Run(string[] args)
    {
        if (!CommandLineOptions.TryParse(args, out var options, out var error))
            return UsageError(error);
        if (options.ShowHelp)
        {
            CommandLineOptions.WriteHelp(Console.Out);
            return ExitOk;
        }
        if (options.Command is { } command && command != PlayCommandName && command != EditCommand.Name && command != MultiplayerCommand.Name &&
            command != OpenCommand.Name)
            return UsageError($"unknown command \"{command}\" (try --help)");

        try
        {
            var host = HostSetup.Install();
            if (options.Command == PlayCommandName)
                return PlayCommand.Run(host, options.CommandArguments, Console.Out, Console.Error, () => PlayInWindow(options));
            if (options.Command == MultiplayerCommand.Name)
                return MultiplayerCommand.Run(host, options.CommandArguments, Console.Out, Console.Error);
            if (options.Command == EditCommand.Name)
                return EditCommand.Run(host, options.CommandArguments, Console.Out, Console.Error, window => OpenInWindow(GameScenes.EditorScene, window));
            if (options.Command == OpenCommand.Name)
                return OpenCommand.Run(options.CommandArguments, OpenOnMenu, Console.Out, Console.Error);
            var sceneError = HostSetup.OpenStartScene(options.Scene);
            if (sceneError != null) return UsageError(sceneError);
            return options.Mode == RunMode.Headless ? HeadlessRunner.Run(options) : RunWindow(options);
        }
        catch (Exception e)
        {
            Log.Error($"zindral stopped on an unexpected error: {e}");
            return ExitFailed;
        }
        finally
        {
            HostSetup.Shutdown();
        }
    }

    /// <summary>"zindral play FILE ...": the game scene on one level, in Local mode.</summary>
    public const string PlayCommandName = "play";

    private static int PlayInWindow(CommandLineOptions options) => OpenInWindow(GameScenes.GameScene, options);

    private static int OpenInWindow(string scene, CommandLineOptions options)
    {
        var sceneError = HostSetup.OpenStartScene(scene);
        return sceneError != null ? UsageError(sceneError) : RunWindow(options);
    }

    /// <summary>The menu scene, with a link waiting for it (see <see cref="OpenCommand"/>).</summary>
    private static int OpenOnMenu(CommandLineOptions options)
    {
        var sceneError = HostSetup.OpenStartScene(options.Scene);
        if (sceneError != null) return UsageError(sceneError);
        return options.Mode == RunMode.Headless ? HeadlessRunner.Run(options) : RunWindow(options);
    }

    private static int RunWindow(CommandLineOptions options)
    {
        // Links opened while this window runs come here instead of starting another game.
        using var links = options.Mode == RunMode.Window ? LinkSocket.TryListen() : null;
        using var game = new ZindralGame(options);
        game.Run();
        if (options.Mode == RunMode.Screenshot && !game.ScreenshotSaved && game.ExitCode == ExitOk)
        {
            // Closed before its last frame: no picture is no success.
            Log.Error($"the window closed before frame {options.Frames}: no screenshot was saved");
            return ExitFailed;
        }
        return game.ExitCode;
    }

    private static int UsageError(string message) => CommandSyntax.Refuse(Console.Error, "zindral", message);
}
