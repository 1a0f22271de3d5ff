/*
 * Checks how DatabaseController publishes, finds, rates and deletes levels. Each test empties the
 * catalog with FreshCatalog, registers users who each get a controller of their own, and reads the
 * outcome back through the same or another controller. In a fresh catalog user and level ids begin
 * at 1, so expected ids and paths can be written out. Tests that run SQL themselves use the
 * databases directly; those marked OnCatalogApi also go through the catalog server.
 */
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

/// <summary>
/// xUnit passes one CatalogDatabases to all tests of the class and disposes it after the last, so a
/// test is independent only because it calls FreshCatalog first.
/// </summary>
public class DatabaseControllerLevelTests(CatalogDatabases databases) : CatalogTestBase(databases)
{
    [Theory, OnSqlite, OnMariaDb]
    public void PublishingRecordsPathAndIdAndLooksUpByCreatorAndName(string backend)
    {
        FreshCatalog(backend);
        var alice = User("Alice");
        var bob = User("Bob");
        alice.UploadLevel("Castle", ".txt");
        bob.UploadLevel("Castle", ".txt");

        // The path is the creator's id, an underscore, the name and the extension, so two users
        // can publish the same name without a clash.
        Assert.Equal("1_Castle.txt", alice.GetLevelPath("Castle"));
        Assert.Equal("2_Castle.txt", bob.GetLevelPath("Castle"));
        // An empty creator stands for the logged-in user, while "2" asks for Bob's level whoever
        // is logged in. Names match regardless of case, and a missing level gives 0, false or an
        // empty path.
        Assert.Equal(1, alice.GetLevelID("", "Castle"));
        Assert.Equal(2, alice.GetLevelID("2", "Castle"));
        Assert.True(alice.ExistFile("Castle", ""));
        Assert.True(alice.ExistFile("castle", "2"));
        Assert.False(alice.ExistFile("Tower", ""));
        Assert.Equal("", alice.GetLevelPath("Tower"));
        Assert.Equal(0, alice.GetLevelID("", "Tower"));
    }

    [Theory]
    [InlineData("12a")]
    [InlineData("99999999999")]
    [InlineData("1 OR 1=1")]
    public void ACreatorFromALinkThatIsNoNumberMatchesNothing(string creator)
    {
        FreshCatalog(CatalogDatabases.Sqlite);
        var alice = User("Alice");
        alice.UploadLevel("Castle", ".txt");
        // Alice has id 1, so reading only the leading digits of "1 OR 1=1", or pasting it into the
        // SQL, would find her level. "99999999999" is all digits but exceeds the int range.
        Assert.False(alice.ExistFile("Castle", creator));
        Assert.Equal(0, alice.GetLevelID(creator, "Castle"));
    }

    [Theory, OnSqlite, OnMariaDb]
    public void PublishingANameAgainKeepsTheRowWithItsIdPathAndRating(string backend)
    {
        FreshCatalog(backend);
        var alice = User("Alice");
        var id = Publish(alice, "Castle")[0];
        // Bob's rating gives the row something to lose: if publishing again replaced the row, the
        // 4 stars and the count of 1 would be gone.
        User("Bob").SetScoreLevel(id, 4);

        alice.UploadLevel("Castle", ".txt");
        Assert.Equal(1, alice.SQLExecuteReturnInt("SELECT COUNT(*) FROM LEVELS"));
        var row = Assert.Single(alice.GetLevelList(0, 10, DatabaseController.SearchType.Recent, ""));
        Assert.Equal((id, "1_Castle.txt", 4f, 1), (row.idLevel, row.path, row.rating, row.cntScore));
    }

    [Theory, OnSqlite, OnMariaDb, OnCatalogApi]
    public void RatingsKeepTheMeanAndCountOnTheServer(string backend)
    {
        FreshCatalog(backend);
        var alice = User("Alice");
        var bob = User("Bob");
        var id = Publish(User("Creator"), "Castle")[0];
        // -1 means that this user has not rated the level.
        Assert.Equal(-1, alice.GetScoreLevel(id));

        alice.SetScoreLevel(id, 5);
        AssertRating(alice, 5f, 1);
        Assert.Equal(5, alice.GetScoreLevel(id));

        bob.SetScoreLevel(id, 1);
        // The mean of both users' stars is (5 + 1) / 2 = 3.
        AssertRating(alice, 3f, 2);

        alice.SetScoreLevel(id, 3); // a change: the count stays
        // Alice's 3 replaces her 5, giving (3 + 1) / 2 = 2. Counted as a third rating it would
        // give 9 / 3 = 3 with a count of 3.
        AssertRating(alice, 2f, 2);
        Assert.Equal(3, alice.GetScoreLevel(id));
        Assert.Equal(1, bob.GetScoreLevel(id));
    }

    [Theory, OnSqlite, OnMariaDb]
    public void RatingALevelThatIsNotInTheCatalogLeavesNoRatingBehind(string backend)
    {
        var db = FreshCatalog(backend);
        var alice = User("Alice");
        alice.SetScoreLevel(42, 5);
        Assert.Equal(-1, alice.GetScoreLevel(42));
        // The table is counted as well, because the lookup above asks only for Alice's rating of
        // that one id.
        Assert.Equal(0, db.SQLExecuteReturnInt("SELECT COUNT(*) FROM USER_LEVEL_RATING"));
    }

    [Theory, OnSqlite, OnMariaDb]
    public void DeletingALevelRemovesItsRatingsAndAnUnknownIdIsNoError(string backend)
    {
        var db = FreshCatalog(backend);
        var alice = User("Alice");
        var ids = Publish(alice, "Castle", "Tower");
        alice.SetScoreLevel(ids[0], 5);
        alice.SetScoreLevel(ids[1], 2);

        alice.DeleteLevel(ids[0]);
        // An id that matches no row must pass without an exception and leave the other level and
        // its rating in place.
        alice.DeleteLevel(999);
        Assert.False(alice.ExistFile("Castle", ""));
        Assert.Equal(-1, alice.GetScoreLevel(ids[0]));
        Assert.Equal(2, alice.GetScoreLevel(ids[1]));
        Assert.Equal(1, db.SQLExecuteReturnInt("SELECT COUNT(*) FROM USER_LEVEL_RATING"));
    }

    [Theory, OnSqlite, OnMariaDb, OnCatalogApi]
    public void IsMineLevelAsksWhoPublishedIt(string backend)
    {
        FreshCatalog(backend);
        var alice = User("Alice");
        var bob = User("Bob");
        var id = Publish(alice, "Castle")[0];
        Assert.True(alice.IsMineLevel(id));
        Assert.False(bob.IsMineLevel(id));
        Assert.False(alice.IsMineLevel(id + 1));
    }

    [Theory, OnSqlite, OnMariaDb]
    public void ALevelWhoseCreatorRowIsMissingIsListedNowhereButStillFoundByCreatorAndId(string backend)
    {
        FreshCatalog(backend);
        var ghost = User("Ghost");
        var id = Publish(ghost, "Haunted")[0];
        Publish(User("Alice"), "Castle");
        // Only the user row goes. The level stays, and the controller still holds its userID in
        // memory for the lookups below.
        ghost.SQLExecuteNonReturn("DELETE FROM USERS WHERE NAME = 'Ghost'");

        // Random gets ten draws because one could miss the level by luck; with two levels drawn
        // evenly, ten misses happen about once in 1024. The other orders list the whole catalog in
        // one call.
        foreach (var order in Enum.GetValues<DatabaseController.SearchType>())
            for (var draw = 0; draw < (order == DatabaseController.SearchType.Random ? 10 : 1); draw++)
                Assert.DoesNotContain(ghost.GetLevelList(0, 100, order, ""), l => l.name == "Haunted");
        Assert.True(ghost.ExistFile("Haunted", ""));
        Assert.Equal(id, ghost.GetLevelID(ghost.userID.ToString(), "Haunted"));
        Assert.True(ghost.IsMineLevel(id));
    }

    [Theory, OnSqlite, OnMariaDb]
    public void ALevelIdTakenByAnotherInstallationIsDrawnAgainAndTheSameNameIsNotDoubled(string backend)
    {
        FreshCatalog(backend);
        var alice = User("Alice");
        var bob = User("Bob");
        var aliceOnAnotherDevice = Installation();
        aliceOnAnotherDevice.SetUserID(alice.userID);

        // IdDrawn runs inside UploadLevel, between drawing an id and storing the row. Alice draws
        // 1, Bob's Tower takes it, and she draws again and gets 2. The ExistFile check keeps the
        // repeated draw from publishing Tower twice.
        alice.IdDrawn = _ => { if (!bob.ExistFile("Tower", "")) bob.UploadLevel("Tower", ".txt"); };
        alice.UploadLevel("Castle", ".txt");
        Assert.Equal(1, bob.GetLevelID("", "Tower"));
        Assert.Equal(2, alice.GetLevelID("", "Castle"));

        // Here the other installation has the same user id and publishes the same name in between,
        // so drawing a new id alone would store Keep twice for one creator.
        alice.IdDrawn = _ => { if (!aliceOnAnotherDevice.ExistFile("Keep", "")) aliceOnAnotherDevice.UploadLevel("Keep", ".txt"); };
        alice.UploadLevel("Keep", ".txt");
        Assert.Single(alice.GetLevelList(0, 0, DatabaseController.SearchType.Mask, "Keep"));
    }

    /// <summary>
    /// Fits only a catalog with exactly one level, since Assert.Single fails on none or several.
    /// </summary>
    private static void AssertRating(DatabaseController db, float rating, int count)
    {
        var row = Assert.Single(db.GetLevelList(0, 10, DatabaseController.SearchType.Recent, ""));
        Assert.Equal(rating, row.rating, 5);
        Assert.Equal(count, row.cntScore);
    }
}
