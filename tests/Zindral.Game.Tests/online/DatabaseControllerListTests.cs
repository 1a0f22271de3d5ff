/*
 * Checks which levels GetLevelList returns, and in what order, for each search type, page range
 * and mask. Most tests build the same seven levels with Catalog, whose ratings contain ties chosen
 * to exercise the sorting, and compare the listed names or rows. The others start from an empty
 * catalog or insert awkward names by SQL. Since the backends must give equal results, one set of
 * expected values serves them all.
 */
using Zindral.Game.Online;
using static Zindral.Game.Online.DatabaseController.SearchType;

namespace Zindral.Game.Tests.Online;

public class DatabaseControllerListTests(CatalogDatabases databases) : CatalogTestBase(databases)
{
    /// <summary>
    /// Seven levels, oldest first. Stars (sum) / count: Castle 10/2, CABIN 10/3, tab 10/2,
    /// Tower 13/3 (mean 4.33, not exact in a float), Keep 13/4, Ruin and Замок unrated.
    /// </summary>
    private (DatabaseController alice, int[] ids) Catalog(string backend)
    {
        FreshCatalog(backend);
        var alice = User("Alice");
        var bob = User("Bob");
        // Alice and Bob register first and so get ids 1 and 2, which the expected paths and
        // creator ids rely on.
        var raters = new[] { User("R1"), User("R2"), User("R3"), User("R4") };
        var ids = new int[7];
        (ids[0], ids[1], ids[2]) = (Publish(alice, "Castle")[0], Publish(alice, "CABIN")[0], Publish(alice, "tab")[0]);
        (ids[3], ids[4]) = (Publish(bob, "Tower")[0], Publish(bob, "Keep")[0]);
        ids[5] = Publish(alice, "Ruin")[0];
        ids[6] = Publish(bob, "Замок")[0];

        void Rate(int level, params int[] stars)
        {
            // Rater i gives stars[i], so the number of values becomes the rating count, with four
            // at most. Rate(ids[3], 5, 4, 4) leaves Tower with a sum of 13 from 3 ratings.
            for (var i = 0; i < stars.Length; i++) raters[i].SetScoreLevel(level, stars[i]);
        }
        Rate(ids[0], 5, 5);
        Rate(ids[1], 4, 3, 3);
        Rate(ids[2], 5, 5);
        Rate(ids[3], 5, 4, 4);
        Rate(ids[4], 4, 3, 3, 3);
        return (alice, ids);
    }

    [Theory, OnSqlite, OnMariaDb, OnCatalogApi]
    public void EachOrderListsItsPage(string backend)
    {
        var (alice, _) = Catalog(backend);
        // Both ends of the range count from 0 and are included, so 0 to 2 gives three rows; a
        // range past the end is cut short, and a reversed one is empty. Own ignores the range: 5
        // to 5 still lists Alice's four levels. Top sorts by the sum of stars and not the mean, so
        // Keep (13 from 4) precedes Tower (13 from 3).
        var cases = new (DatabaseController.SearchType order, int from, int to, string mask, string expected)[]
        {
            (Recent, 0, 2, "", "Замок Ruin Keep"),
            (Recent, 5, 9, "", "CABIN Castle"),
            (Old, 1, 3, "", "CABIN tab Tower"),
            // equal stars: more ratings first, then the older level
            (Top, 0, 9, "", "Keep Tower CABIN Castle tab Ruin Замок"),
            (Top, 2, 3, "", "CABIN Castle"),
            (Own, 5, 5, "", "Ruin tab CABIN Castle"),
            (Mask, 0, 9, "", "Keep Tower CABIN Castle tab Ruin Замок"),
            (Mask, 0, 9, "ab", "CABIN tab"),
            (Mask, 1, 1, "ab", "tab"),
            (Mask, 0, 9, "c_b", ""), // "_" is only itself, as every other character
            (Mask, 0, 9, "ЗАМ", "Замок"),
            (Mask, 0, 9, "zzz", ""),
            (Recent, 7, 9, "", ""),
            (Recent, 3, 2, "", ""),
        };
        foreach (var (order, from, to, mask, expected) in cases)
        {
            var names = string.Join(" ", alice.GetLevelList(from, to, order, mask).Select(l => l.name));
            // The inputs are repeated on both sides so that a failure shows which case it was.
            Assert.Equal((order, from, to, mask, expected), (order, from, to, mask, names));
        }
    }

    [Theory, OnSqlite, OnMariaDb, OnCatalogApi]
    public void RowsCarryTheirAuthorRatingPathAndIds(string backend)
    {
        var (alice, ids) = Catalog(backend);
        // Row 1 of Top is the second one, Tower, right behind Keep.
        var tower = alice.GetLevelList(1, 1, Top, "")[0];
        Assert.Equal(("Tower", "Bob", "2_Tower.txt", 3, ids[3], 2), (tower.name, tower.author, tower.path, tower.cntScore, tower.idLevel, tower.creatorId));
        Assert.Equal(13f / 3f, tower.rating, 5);
    }

    [Theory, OnSqlite, OnMariaDb, OnCatalogApi]
    public void RandomDrawsOneRowWhateverTheRange(string backend)
    {
        var (alice, ids) = Catalog(backend);
        var seen = new HashSet<int>();
        // Reversed and single-row ranges are included on purpose: each draw must give exactly one
        // row, where another order would return an empty page for 5 to 1.
        foreach (var (from, to) in new[] { (0, 100), (3, 3), (5, 1), (0, 0) })
            for (var draw = 0; draw < 8; draw++)
                seen.Add(Assert.Single(alice.GetLevelList(from, to, DatabaseController.SearchType.Random, "")).idLevel);
        Assert.Subset(ids.ToHashSet(), seen);
        // If all levels are equally likely, 32 equal draws have a chance of 1 in 7 to the 31st
        // power, so this does not fail by luck.
        Assert.True(seen.Count > 1, "32 draws from 7 levels all gave the same level");
    }

    [Theory, OnSqlite, OnMariaDb]
    public void AnEmptyCatalogListsNothingAndANegativeFirstRowIsRefused(string backend)
    {
        var db = FreshCatalog(backend);
        foreach (var order in Enum.GetValues<DatabaseController.SearchType>())
            Assert.Empty(db.GetLevelList(0, 10, order, ""));
        Assert.Throws<ArgumentOutOfRangeException>(() => db.GetLevelList(-1, 10, Recent, ""));
        // Rows 0 to int.MaxValue make a page of 2,147,483,648 rows, one more than an int can hold,
        // so the page size must not overflow.
        Assert.Empty(db.GetLevelList(0, int.MaxValue, Old, ""));
    }

    [Theory, OnSqlite, OnMariaDb]
    public void EveryCharacterOfAMaskMatchesOnlyItselfOnBothDatabases(string backend)
    {
        FreshCatalog(backend);
        var alice = User("Alice");
        var names = new[] { "50%off", "a_b", "axb", "back\\slash", "a!b", "plain" };
        // The rows are inserted directly, with creator 1 being Alice, because a level without a
        // user row is not listed.
        for (var i = 0; i < names.Length; i++)
            alice.SQLExecuteNonReturn("INSERT INTO LEVELS (ID, NAME, ID_CREATOR, PATH) VALUES (@id, @name, 1, @path)",
                SqlArg.Int("@id", i + 1), SqlArg.Text("@name", names[i]), SqlArg.Text("@path", "1_" + i + ".txt"));

        // As SQL LIKE wildcards, "%" and "_" would match all six names, and "a_b" would also find
        // "axb" and "a!b". The backslash and "!" are tried because such characters can serve as
        // escapes in a pattern.
        foreach (var (mask, expected) in new[] { ("%", "50%off"), ("_", "a_b"), ("a_b", "a_b"), ("\\", "back\\slash"), ("!", "a!b"), ("\\s", "back\\slash"), ("%o", "50%off") })
            Assert.Equal((mask, expected), (mask, string.Join(" ", alice.GetLevelList(0, 9, Mask, mask).Select(l => l.name))));
    }
}
