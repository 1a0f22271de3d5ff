/*
 * Runs the level cleaner over an embedded catalog and a matching directory of level files, both
 * built afresh for each case. The fixture method seeds six levels that sit on either side of the
 * removal rule and of the missing-file rule. The tests then compare the returned counts, the
 * written report, the remaining rows and the files on disk, once for a real run and once for a dry
 * run.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Zindral.Game.Online;
using Zindral.Server.Catalog;

namespace Zindral.Server.Tests.Catalog;

public sealed class LevelCleanerTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "zindral-clean-" + Guid.NewGuid().ToString("N"));
    private string Root => Path.Combine(directory, "root");

    /// <summary>Levels with (count, mean, file there): ids in order 1 to 6.</summary>
    private CatalogService Catalog()
    {
        var service = CatalogService.Embedded(Path.Combine(directory, "data"), NullLogger.Instance);
        service.Open();
        Directory.CreateDirectory(Path.Combine(Root, "New"));
        var catalog = service.Catalog;
        catalog.RegistrationNewUser("Alice", "pw");
        // Bad (4 ratings, mean 2.99) and AlsoBad (5, mean 1) are to be removed. FewRatings stays
        // with only 3 ratings despite a mean of 1, and JustFine stays because its mean is exactly
        // 3.
        var levels = new (string name, int count, float mean, bool file)[]
        {
            ("Bad", 4, 2.99f, true), ("FewRatings", 3, 1f, true), ("JustFine", 10, 3f, true),
            ("NoFile", 0, 0f, false), ("OldFormat", 0, 0f, false), ("AlsoBad", 5, 1f, false),
        };
        foreach (var (name, count, mean, file) in levels)
        {
            catalog.UploadLevel(1, name, ".txt");
            // Writes the mean and count directly, because reaching 2.99 through single ratings
            // would take many users. The mean is sent as invariant text, so the decimal separator
            // is a point on any machine.
            catalog.SQLExecuteNonReturn("UPDATE LEVELS SET RATING = @mean, CNT_SCORE = @count WHERE NAME = @name",
                SqlArg.Text("@name", name), SqlArg.Int("@count", count), SqlArg.Text("@mean", mean.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            if (file) File.WriteAllBytes(Path.Combine(Root, "New", $"1_{name}.lvl"), [1]);
        }
        // The old format lies in the root as .txt and not under New as .lvl; the cleaner must find
        // it there and not report the level as missing.
        File.WriteAllBytes(Path.Combine(Root, "1_OldFormat.txt"), [1]);
        catalog.SetScoreLevel(2, 1, 1); // a rating row that goes with its level
        return service;
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(1)] // blocks of two rows, overlapping by one, with removals shifting the rows
    public void BadlyRatedLevelsGoWithTheirFilesAndMissingFilesAreReported(int block)
    {
        var service = Catalog();
        var report = new StringWriter();
        var result = new LevelCleaner(service, Root, NullLogger.Instance).Run(0, block, report, dryRun: false);

        // Six levels seen, two removed, one missing. AlsoBad has no file either, but it goes for
        // its rating and so is not counted as missing.
        Assert.Equal(new LevelCleaner.Result(6, 2, 1), result);
        // The report holds only the id of NoFile, the fourth level seeded.
        Assert.Equal("4", report.ToString().Trim());
        var left = service.Catalog.GetLevelList(0, 0, 99, DatabaseController.SearchType.Old, "").Select(l => l.name);
        Assert.Equal(["FewRatings", "JustFine", "NoFile", "OldFormat"], left);
        Assert.False(File.Exists(Path.Combine(Root, "New", "1_Bad.lvl")));
        Assert.True(File.Exists(Path.Combine(Root, "New", "1_JustFine.lvl")));
        Assert.Equal(0, service.Catalog.SQLExecuteReturnInt("SELECT COUNT(*) FROM USER_LEVEL_RATING"));
    }

    [Fact]
    public void ADryRunReportsButRemovesNothing()
    {
        var service = Catalog();
        var report = new StringWriter();
        // The counts equal those of the real run, so a dry run tells what would be removed; the
        // checks below show that rows and files stay.
        Assert.Equal(new LevelCleaner.Result(6, 2, 1), new LevelCleaner(service, Root, NullLogger.Instance).Run(0, 2, report, dryRun: true));
        Assert.Equal(6, service.Catalog.GetLevelList(0, 0, 99, DatabaseController.SearchType.Old, "").Count);
        Assert.True(File.Exists(Path.Combine(Root, "New", "1_Bad.lvl")));
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
    }
}
