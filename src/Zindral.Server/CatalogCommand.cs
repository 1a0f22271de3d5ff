using Microsoft.Extensions.Logging;
using Zindral.Server.Catalog;

namespace Zindral.Server;

/// <summary>
/// zindral-server catalog clean --root DIR [--report FILE] [--from ROW] [--block N] [--dry-run true] [--config FILE]:
/// the catalog's maintenance where its data lives, on the catalog that serve uses.
/// </summary>
public static class CatalogCommand
{
    private const string Usage =
        "usage: zindral-server catalog clean --root DIR [--report FILE] [--from ROW] [--block N] [--dry-run] [--config FILE]";

    public static Task<int> RunAsync(string[] args)
    {
        if (args.Length == 0 || args[0] != "clean") return Task.FromResult(Bad("unknown or missing catalog command"));
        var rest = args[1..];
        var dryRun = Array.IndexOf(rest, "--dry-run") >= 0;
        rest = Array.FindAll(rest, a => a != "--dry-run");
        var line = CommandLine.Parse(rest, "--root", "--report", "--from", "--block", "--config");
        if (line.Error != null) return Task.FromResult(Bad(line.Error));
        if (line.Get("--root") is not { Length: > 0 } root) return Task.FromResult(Bad("give the served directory: --root DIR"));
        if (!Whole(line.Get("--from"), 0, out var from) || !Whole(line.Get("--block"), 1000, out var block) || block < 1)
            return Task.FromResult(Bad("--from and --block are whole numbers (--block at least 1)"));
        var report = line.Get("--report") ?? "levels-without-files.txt";

        var configuration = ServerConfiguration.Build(line.Get("--config"));
        var settings = CatalogServiceSettings.FromConfiguration(configuration);
        if (settings.Problem() is { } problem) return Task.FromResult(Bad("the catalog can't be opened: " + problem));
        using var loggers = ServerConfiguration.CreateLoggerFactory(configuration);
        var logger = loggers.CreateLogger("Zindral.Server.Cleaner");
        try
        {
            var service = new CatalogService(settings, logger);
            service.Open();
            using var missing = new StreamWriter(report, append: true);
            var result = new LevelCleaner(service, Path.GetFullPath(root), logger).Run(from, block, missing, dryRun);
            Console.WriteLine($"{{\"checked\":{result.Checked},\"removed\":{result.Removed},\"missing\":{result.Missing},\"dryRun\":{(dryRun ? "true" : "false")},\"report\":{System.Text.Json.JsonSerializer.Serialize(Path.GetFullPath(report))}}}");
            return Task.FromResult(ServerCommands.Ok);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            logger.LogError("catalog clean failed: {Message}", e.Message);
            return Task.FromResult(1);
        }
    }

    private static bool Whole(string? text, int fallback, out int value)
    {
        value = fallback;
        return text == null || (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value));
    }

    private static int Bad(string message)
    {
        Console.Error.WriteLine(message);
        Console.Error.WriteLine(Usage);
        return ServerCommands.BadInput;
    }
}
