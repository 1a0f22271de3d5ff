using Microsoft.Extensions.Logging;
using Zindral.Game.Online;

namespace Zindral.Server.Catalog;

/// <summary>
/// Walks the catalog oldest first in blocks of rows: removes badly rated levels (at least
/// <see cref="MinimumRatings"/> ratings and a mean below <see cref="LowestKeptMean"/>) with their
/// ratings and files, and reports the ids of levels whose file is not on the server, one per line,
/// into the report file and the log. With dry-run it only reports what it would remove.
/// </summary>
public sealed class LevelCleaner(CatalogService service, string root, ILogger logger)
{
    public const int MinimumRatings = 4;
    public const float LowestKeptMean = 3f;

    public sealed record Result(int Checked, int Removed, int Missing);

    public Result Run(int firstRow, int block, TextWriter missingReport, bool dryRun)
    {
        logger.LogInformation("CLEANER STARTED{DryRun}", dryRun ? " (dry run: nothing is removed)" : "");
        var catalog = service.Catalog;
        var row = firstRow;
        int seen = 0, removed = 0, missing = 0;
        var done = new HashSet<int>(); // consecutive blocks overlap by one row
        while (true)
        {
            var levels = catalog.GetLevelList(0, row, row + block, DatabaseController.SearchType.Old, "");
            foreach (var level in levels)
            {
                if (!done.Add(level.idLevel)) continue;
                seen++;
                if (level.cntScore >= MinimumRatings && level.rating < LowestKeptMean)
                {
                    logger.LogInformation("Level is very bad: {Id} {Path}", level.idLevel, level.path);
                    removed++;
                    if (dryRun) continue;
                    catalog.DeleteLevel(level.creatorId, level.idLevel);
                    service.RemoveLevelFiles(root, level.path);
                    continue;
                }
                if (HasFile(level.path)) continue;
                logger.LogInformation("Level file {Name} not exist", level.name);
                missingReport.WriteLine(level.idLevel);
                missing++;
            }
            if (levels.Count == 0) break;
            // rows removed from this block shift the later ones up: the next block starts that much earlier
            row = Math.Max(0, row + block - (dryRun ? 0 : CountRemoved(levels)));
            logger.LogInformation("Level changed to {Row}", row);
        }
        missingReport.Flush();
        logger.LogInformation("cleaner done: {Seen} levels checked, {Removed} removed, {Missing} without a file", seen, removed, missing);
        return new Result(seen, removed, missing);
    }

    private static int CountRemoved(List<OnlineLevelAttributes> levels)
    {
        var count = 0;
        foreach (var level in levels)
            if (level.cntScore >= MinimumRatings && level.rating < LowestKeptMean) count++;
        return count;
    }

    /// <summary>The level file in "New", or an old-format file of the same base name there or in the root.</summary>
    private bool HasFile(string path)
    {
        var baseName = LevelRemotePath.BaseName(path);
        var levels = Path.Combine(root, LevelRemotePath.NewDirectory);
        return File.Exists(Path.Combine(levels, baseName + LevelRemotePath.LevelExtension)) ||
               File.Exists(Path.Combine(levels, baseName + CatalogApi.PathExtension)) ||
               File.Exists(Path.Combine(root, baseName + CatalogApi.PathExtension));
    }
}
