/*
 * Defines the catalog command group and runs its clean action; serve is built by
 * CatalogServeCommand. Clean merges the options with the configuration, asks Refusal whether the
 * catalog can be used, opens it and hands the work to LevelCleaner. One line of JSON on standard
 * output gives the result, and the exit code tells refused settings from a failure during the run.
 * Refusal is shared with serve, so both commands apply the same preconditions.
 */
using System.CommandLine;
using Microsoft.Extensions.Logging;
using Zindral.Server.Catalog;

namespace Zindral.Server;

/// <summary>
/// zindral-server catalog serve (see <see cref="CatalogServeCommand"/>) and
/// zindral-server catalog clean --root DIR [--report FILE] [--from ROW] [--block N] [--dry-run] [--config FILE]:
/// the catalog's maintenance where its data lives, on the catalog that serve uses.
/// </summary>
public static class CatalogCommand
{
    public static Command Create()
    {
        var root = CliOptions.Text("--root", "DIR", "the directory serve serves as \"Levels/\" (FileServer:Root)");
        var report = CliOptions.Text("--report", "FILE", "where the ids of levels without a file are appended (levels-without-files.txt)");
        var from = CliOptions.Number("--from", 0, 0, int.MaxValue, "the first row, oldest first");
        var block = CliOptions.Number("--block", 1000, 1, 100_000, "rows per block");
        var dryRun = new Option<bool>("--dry-run") { Description = "reports what would be removed and removes nothing" };
        var config = CliOptions.Config();
        var clean = new Command("clean", "Removes badly rated levels with their files and reports levels whose file is missing.")
        {
            root, report, from, block, dryRun, config,
        };
        // Clean runs synchronously and its exit code is wrapped in a finished task, because the
        // handler has to return one.
        clean.SetAction((line, _) => Task.FromResult(Clean(line.GetValue(root), line.GetValue(report), line.GetValue(from), line.GetValue(block),
            line.GetValue(dryRun), line.GetValue(config))));
        return new Command("catalog", "The level catalog: its API alone and its maintenance.") { CatalogServeCommand.Create(), clean };
    }

    /// <summary>Writes why a catalog command can't run (no level root, an incomplete catalog account) and returns its exit code; null when it can.</summary>
    internal static int? Refusal(string root, CatalogServiceSettings settings, string cannot)
    {
        // The root is checked first and only one problem is reported; the catalog settings are
        // examined only when a root is given. The cannot text completes the sentence for the
        // calling command, as in "the catalog can't be opened: ...".
        var problem = root.Length == 0 ? "no root directory: give --root DIR or FileServer:Root"
            : settings.Problem() is { } catalogProblem ? $"the catalog {cannot}: {catalogProblem}" : null;
        if (problem == null) return null;
        Console.Error.WriteLine("zindral-server: error: " + problem);
        return ServerCommands.BadInput;
    }

    private static int Clean(string? rootPath, string? reportPath, int from, int block, bool dryRun, string? configFile)
    {
        var configuration = ServerConfiguration.Build(configFile);
        // The option wins over the configuration. Only a missing option falls back: an empty
        // --root stays empty and is refused below.
        var root = rootPath ?? Zindral.Server.FileServer.FileServerSettings.FromConfiguration(configuration).RootPath;
        var settings = CatalogServiceSettings.FromConfiguration(configuration);
        // Stops before loggers, catalog or report file are created, so refused settings leave
        // nothing behind.
        if (Refusal(root, settings, "can't be opened") is { } refused) return refused;
        var report = reportPath ?? "levels-without-files.txt";

        using var loggers = ServerConfiguration.CreateLoggerFactory(configuration);
        var logger = loggers.CreateLogger("Zindral.Server.Cleaner");
        try
        {
            var service = new CatalogService(settings, logger);
            // Opened before the report, so a catalog that can't be opened doesn't create an empty
            // report file.
            service.Open();
            // Appending keeps the ids of earlier runs, which matters when a run is continued with
            // --from. Leaving the block disposes the writer and flushes its text, also after an
            // exception.
            using var missing = new StreamWriter(report, append: true);
            var result = new LevelCleaner(service, Path.GetFullPath(root), logger).Run(from, block, missing, dryRun);
            // The JSON is put together by hand, so the booleans are spelled in lower case (C#
            // would print "True") and the path goes through the serializer, which quotes it and
            // escapes backslashes.
            Console.WriteLine($"{{\"checked\":{result.Checked},\"removed\":{result.Removed},\"missing\":{result.Missing},\"dryRun\":{(dryRun ? "true" : "false")}," +
                              $"\"report\":{System.Text.Json.JsonSerializer.Serialize(Path.GetFullPath(report))}}}");
            return ServerCommands.Ok;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            logger.LogError("catalog clean failed: {Message}", e.Message);
            return 1;
        }
    }
}
