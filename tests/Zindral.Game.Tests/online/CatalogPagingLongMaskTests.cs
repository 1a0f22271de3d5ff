using System.Globalization;
using Zindral.Game.Online;
using static Zindral.Game.Online.DatabaseController.SearchType;

namespace Zindral.Game.Tests.Online;

/// <summary>
/// Deep pages of long masks that many names hold, read from the candidates of the mask's rarest
/// three-character piece: the same rows in the same order as the statement that passes over every
/// row, while ratings move levels between pages, names change and creators' user rows go and come.
/// </summary>
public class CatalogPagingLongMaskTests(CatalogDatabases databases) : CatalogTestBase(databases)
{
    private const int LevelCount = 600;
    private const int UserCount = 10;

    // Repeated pieces ("castle castle"), case and accent variants, "ſ" that upper-cases to "S", a near
    // miss that holds some of the pieces ("Cast le"), a piece beyond the basic plane, and other names.
    private static readonly string[] Names =
        ["Castle", "castle castle", "CASTLE", "Càstle", "caſtle", "Cast le", "xcastlex", "Castl", "Tower", "Castle😀", "ÇASTLE", "Keep"];
    private static readonly string[] Masks = ["castle", "castle castle", "càstle", "stle 1", "le c", "tle😀", "çastle", "castle 9"];

    /// <summary>Levels of 12 creators of whom 10 have a user row, few distinct ratings so that many levels tie.</summary>
    private SqlCatalog Filled(string backend)
    {
        FreshCatalog(backend);
        var catalog = new SqlCatalog(Settings) { IndexedFrom = 0, MaskCandidates = 0 }; // every mask's pieces count as common
        Func<string, SqlArg[], int> execute = catalog.SQLExecuteNonReturn;
        CatalogPagingTests.Insert(execute, "USERS (ID, NAME, PASSWORD)", UserCount,
            i => [SqlArg.Int("u", i + 1), SqlArg.Text("n", "user" + (i + 1)), SqlArg.Text("p", "not a hash")]);
        CatalogPagingTests.Insert(execute, "LEVELS (ID, NAME, ID_CREATOR, PATH, RATING, CNT_SCORE)", LevelCount, i =>
        [
            SqlArg.Int("i", i + 1), SqlArg.Text("n", $"{Names[i % Names.Length]} {i}"), SqlArg.Int("c", i % 12 + 1), SqlArg.Text("p", $"{i}.txt"),
            new SqlArg("r", System.Data.DbType.Single, i * 7 % 5 == 0 ? 0f : 1f + i % 3), SqlArg.Int("k", i * 7 % 5),
        ]);
        return catalog;
    }

    private static string Rows(List<OnlineLevelAttributes> page) =>
        string.Join("\n", page.Select(l => string.Create(CultureInfo.InvariantCulture, $"{l.idLevel} {l.name} {l.author} {l.rating:0.###}x{l.cntScore}")));

    private static void AssertPagesAgree(SqlCatalog catalog, string after)
    {
        foreach (var mask in Masks)
        {
            var all = catalog.GetLevelListPassingOver(0, 0, int.MaxValue - 1, Mask, mask);
            Assert.Equal((after, mask, Rows(all)), (after, mask, Rows(catalog.GetLevelList(0, 0, int.MaxValue - 1, Mask, mask))));
            foreach (var from in new[] { 1, 19, 20, 57, all.Count / 2, all.Count - 20, all.Count - 1, all.Count, all.Count + 30 }.Where(f => f >= 0))
                Assert.Equal((after, mask, from, Rows(catalog.GetLevelListPassingOver(0, from, from + 19, Mask, mask))),
                    (after, mask, from, Rows(catalog.GetLevelList(0, from, from + 19, Mask, mask))));
        }
    }

    [Theory, OnSqlite, OnMariaDb]
    public void DeepPagesOfALongMaskReadFromItsRarestPieceHoldTheRowsOfPagesThatPassOverEveryRow(string backend)
    {
        var catalog = Filled(backend);
        Assert.Contains(catalog.ExplainList(0, 300, 319, Mask, "castle"), line => line.Contains("LEVEL_TRIGRAMS", StringComparison.Ordinal));
        AssertPagesAgree(catalog, "filled");

        // A level from deep in the list rated to its top, then back to no ratings.
        var moved = catalog.GetLevelListPassingOver(0, 150, 150, Mask, "castle").Single().idLevel;
        for (var rater = 1; rater <= UserCount; rater++) catalog.SetScoreLevel(rater, moved, 5);
        Assert.Equal(moved, catalog.GetLevelList(0, 0, 0, Mask, "castle").Single().idLevel);
        AssertPagesAgree(catalog, "rated to the top");
        catalog.SQLExecuteNonReturn("UPDATE LEVELS SET RATING = 0, CNT_SCORE = 0 WHERE ID = @id", SqlArg.Int("@id", moved));
        AssertPagesAgree(catalog, "ratings taken back");

        // Names that leave and join the masks, one that changes only in case and one that gains a trailing space.
        catalog.SQLExecuteNonReturn("UPDATE LEVELS SET NAME = 'Tower renamed' WHERE ID = 1");
        catalog.SQLExecuteNonReturn("UPDATE LEVELS SET NAME = 'a castle castle now' WHERE ID = 9");
        catalog.SQLExecuteNonReturn("UPDATE LEVELS SET NAME = 'castle 13' WHERE ID = 14");
        catalog.SQLExecuteNonReturn("UPDATE LEVELS SET NAME = 'Castle 9 ' WHERE ID = 10");
        AssertPagesAgree(catalog, "renamed");

        // A creator's user row removed (its levels unlisted), a level moved to a creator without one, then the row back.
        catalog.SQLExecuteNonReturn("DELETE FROM USERS WHERE ID = 3");
        catalog.SQLExecuteNonReturn("UPDATE LEVELS SET ID_CREATOR = 11 WHERE ID = 2");
        AssertPagesAgree(catalog, "user row removed");
        catalog.SQLExecuteNonReturn("INSERT INTO USERS (ID, NAME, PASSWORD) VALUES (3, 'back', 'not a hash')");
        catalog.SQLExecuteNonReturn("UPDATE USERS SET ID = 12 WHERE ID = 4");
        AssertPagesAgree(catalog, "user rows back and renumbered");

        catalog.SQLExecuteNonReturn("DELETE FROM LEVELS WHERE ID % 3 = 0");
        AssertPagesAgree(catalog, "levels deleted");
        catalog.SQLExecuteNonReturn("DELETE FROM LEVELS");
        Assert.Empty(catalog.GetLevelList(0, 20, 39, Mask, "castle"));
        Assert.Equal(0, catalog.SQLExecuteReturnInt("SELECT COUNT(*) FROM LEVEL_TRIGRAMS"));
    }
}
