/*
 * Checks how a DatabaseController registers, logs in, renames and remembers users, with one
 * controller standing for each installation on a shared catalog. Each backend test calls
 * FreshCatalog first, because it replaces the static preference store and sets the settings from
 * which Installation builds further controllers on the same catalog. The user id lives both in the
 * controller and in the preferences, so several tests compare the two after a login or a refusal.
 * The race tests use the IdDrawn callback to slip a rival registration in between drawing an id
 * and inserting the row.
 */
using MySqlConnector;
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

public class DatabaseControllerUserTests(CatalogDatabases databases) : CatalogTestBase(databases)
{
    [Theory, OnSqlite, OnMariaDb, OnCatalogApi]
    public void RegistrationLogsTheNewUserInAndRefusesATakenNameWhateverItsCase(string backend)
    {
        var db = FreshCatalog(backend);
        Assert.True(db.RegistrationNewUser("Alice", "secret"));
        Assert.Equal(1, db.userID);
        Assert.Equal(1, StoredUserId);
        Assert.Equal("Alice", db.GetUserName());

        var other = Installation();
        Assert.True(other.RegistrationNewUser("Bob", "secret"));
        Assert.Equal(2, other.userID);

        // "alice" differs from the stored "Alice" only in case, so this refusal shows that name
        // uniqueness ignores case.
        Assert.False(db.RegistrationNewUser("alice", "x"));
        Assert.Equal(1, db.userID); // unchanged by the refused registration
        Assert.True(db.UserExists("ALICE"));
        Assert.False(db.UserExists("Carol"));

        db.CloseConnection(); // after the login panel closes it, the next operation opens its own
        Assert.Equal("Alice", db.GetUserName());
    }

    /// <summary>
    /// The PASSWORD column is read back with SQL here, and the cases cover the two backends reached
    /// by SQL.
    /// </summary>
    [Theory, OnSqlite, OnMariaDb]
    public void PasswordsAreStoredAsSaltedHashesAndVerifiedOnLogin(string backend)
    {
        var db = FreshCatalog(backend);
        db.RegistrationNewUser("Alice", "same password");
        Installation().RegistrationNewUser("Bob", "same password");

        var alice = db.SQLExecuteReturnString("SELECT PASSWORD FROM USERS WHERE ID = 1")!;
        var bob = db.SQLExecuteReturnString("SELECT PASSWORD FROM USERS WHERE ID = 2")!;
        Assert.StartsWith(PasswordHash.Prefix, alice);
        Assert.DoesNotContain("same password", alice);
        Assert.NotEqual(alice, bob); // salted

        var device = Installation();
        Assert.True(device.Login("Alice", "same password"));
        Assert.Equal(1, device.userID);
        // Only the case of the last letter differs, so password comparison must stay
        // case-sensitive although names are matched without case.
        Assert.False(device.Login("Alice", "same passworD"));
    }

    [Theory, OnSqlite, OnMariaDb, OnCatalogApi]
    public void AWrongPasswordOrUnknownNameLogsTheDeviceOut(string backend)
    {
        var db = FreshCatalog(backend);
        db.RegistrationNewUser("Alice", "secret");
        Assert.True(db.InLogin());

        // A refused login does not keep the earlier user: both the controller's id and the stored
        // one drop from 1 to 0.
        Assert.False(db.Login("Alice", "wrong"));
        Assert.Equal(0, db.userID);
        Assert.Equal(0, StoredUserId);
        Assert.False(db.InLogin());

        // Logging in again first makes the stored id non-zero, so the 0 below can only come from
        // the unknown name.
        Assert.True(db.Login("Alice", "secret"));
        Assert.False(db.Login("Nobody", "secret"));
        Assert.Equal(0, StoredUserId);
    }

    [Theory, OnSqlite, OnMariaDb, OnCatalogApi]
    public void AStoredIdWithoutUserRowCountsAsLoggedInButHasNoName(string backend)
    {
        var db = FreshCatalog(backend);
        // No row has id 99. InLogin still holds because the id alone decides it, while the name
        // needs the row and falls back to NotLoggedInName.
        db.SetUserID(99);
        Assert.True(db.InLogin());
        Assert.Equal(DatabaseController.NotLoggedInName, db.GetUserName());
        db.SetUserID(0);
        Assert.Equal(DatabaseController.NotLoggedInName, db.GetUserName());
    }

    [Theory, OnSqlite, OnMariaDb]
    public void APasswordKeptAsTypedByAnOlderCatalogStillLogsInAndIsReplacedByAHash(string backend)
    {
        var db = FreshCatalog(backend);
        db.SQLExecuteNonReturn("INSERT INTO USERS (ID, NAME, PASSWORD) VALUES (7, 'Old', 'typed pw')");

        // A mere beginning of the stored text must not match. This attempt comes first, while the
        // column still holds the plain password.
        Assert.False(db.Login("Old", "typed"));
        Assert.True(db.Login("Old", "typed pw"));
        Assert.Equal(7, db.userID);
        Assert.StartsWith(PasswordHash.Prefix, db.SQLExecuteReturnString("SELECT PASSWORD FROM USERS WHERE ID = 7"));
        // The second login runs against the new hash, proving that the replacement still accepts
        // the same password.
        Assert.True(Installation().Login("Old", "typed pw"));
    }

    [Theory, OnSqlite, OnMariaDb]
    public void NamesAndPasswordsTravelUnchangedAsParameters(string backend)
    {
        var db = FreshCatalog(backend);
        // The quote would end a string literal if the name were spliced into the SQL text. Reading
        // the name back at the end also shows that the USERS table still exists.
        const string name = "x'); DROP TABLE USERS; --";
        const string password = "  \\' %_\"  ";
        Assert.True(db.RegistrationNewUser(name, password));
        Assert.True(Installation().Login(name, password));
        // Trim removes the two spaces at each end, so this login succeeds only if spaces were lost
        // on the way to the catalog.
        Assert.False(Installation().Login(name, password.Trim()));
        Assert.Equal(name, db.GetUserName());
    }

    [Theory, OnSqlite, OnMariaDb, OnCatalogApi]
    public void RenameChangesTheLoggedInUsersName(string backend)
    {
        var db = FreshCatalog(backend);
        db.RegistrationNewUser("Alice", "pw");
        db.RenameUser("Alicia");
        Assert.Equal("Alicia", db.GetUserName());
        Assert.True(Installation().Login("Alicia", "pw"));
        Assert.False(db.UserExists("Alice"));
    }

    [Theory, OnSqlite, OnMariaDb]
    public void AnIdTakenByAnotherInstallationBetweenDrawAndInsertIsDrawnAgain(string backend)
    {
        var db = FreshCatalog(backend);
        var rival = Installation();
        var raced = false;
        db.IdDrawn = table =>
        {
            // The callback runs again when the id is redrawn. Without this guard the rival would
            // try to register "Rival" twice and its assertion would fail on the taken name.
            if (raced) return;
            raced = true;
            Assert.True(rival.RegistrationNewUser("Rival", "pw")); // takes the id just drawn
        };

        Assert.True(db.RegistrationNewUser("Alice", "pw"));
        // Both draw id 1 and the rival inserts it first, so Alice's insert collides and her second
        // draw gives 2.
        Assert.Equal(1, rival.userID);
        Assert.Equal(2, db.userID);
    }

    [Theory, OnSqlite, OnMariaDb]
    public void ANameTakenByAnotherInstallationBetweenCheckAndInsertRefusesTheRegistration(string backend)
    {
        var db = FreshCatalog(backend);
        // A recognisable id of 5 makes it visible that the refused registration leaves the current
        // user untouched.
        db.SetUserID(5);
        var rival = Installation();
        // "Alice" is still free at the first check; the rival then takes "alice" before the
        // insert. The catalog must refuse the second row, leaving a count of 1.
        db.IdDrawn = _ => { if (!rival.InLogin()) rival.RegistrationNewUser("alice", "pw"); };

        Assert.False(db.RegistrationNewUser("Alice", "pw"));
        Assert.Equal(5, db.userID);
        Assert.Equal(1, db.SQLExecuteReturnInt("SELECT COUNT(*) FROM USERS"));
    }

    [Theory, OnSqlite, OnMariaDb]
    public void InstallationsRegisteringAtOnceAllGetUniqueIds(string backend)
    {
        // The returned controller is not needed, but the call must precede the parallel part,
        // since it sets the settings that each Installation reads.
        FreshCatalog(backend);
        const int perInstallation = 6;
        var ids = new System.Collections.Concurrent.ConcurrentBag<int>();
        Parallel.For(0, 4, new ParallelOptions { MaxDegreeOfParallelism = 4 }, installation =>
        {
            var db = Installation();
            for (var i = 0; i < perInstallation; i++)
            {
                Assert.True(db.RegistrationNewUser($"user{installation}-{i}", "pw"));
                ids.Add(db.userID);
            }
        });
        // Four installations with 6 users each give 24 ids. Being distinct and all within 1 to 24,
        // they must fill that range without a gap.
        Assert.Equal(4 * perInstallation, ids.Distinct().Count());
        Assert.All(ids, id => Assert.InRange(id, 1, 4 * perInstallation));
    }

    [Fact]
    public void AnUnreachableCatalogServerReachesTheCallerAsAnErrorAndLeavesTheUserAlone()
    {
        // FreshCatalog is not used here, so the test installs its own empty preference store
        // before setting an id.
        Zindral.Engine.Prefs.Store = new Zindral.Engine.MemoryPreferencesStore();
        var db = new DatabaseController();
        db.Configure(new OnlineSettings { DatabaseServer = "127.0.0.1", DatabasePort = ClosedPort(), DatabaseUser = "u", DatabaseUserPassword = "p" });
        db.SetUserID(3);
        // An unreachable server is not a refused login: the exception reaches the caller and the
        // id stays 3 instead of becoming 0.
        Assert.Throws<MySqlException>(() => db.Login("Alice", "pw"));
        Assert.Equal(3, db.userID);
    }
}
