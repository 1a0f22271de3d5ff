/*
 * Follows session tokens through creation, lookup, revocation, expiry and pruning, on an embedded
 * SQLite catalog in a temporary directory. A settable clock drives expiry, so the test jumps a day
 * ahead without waiting, and raw SQL on the same catalog shows what is really stored.
 */
using Zindral.Game.Online;
using Zindral.Server.Catalog;

namespace Zindral.Server.Tests.Catalog;

public sealed class CatalogSessionsTests : IDisposable
{
    private readonly string directory = Path.Combine(Path.GetTempPath(), "zindral-sessions-" + Guid.NewGuid().ToString("N"));

    private sealed class Clock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void ATokenIsKeptOnlyAsItsHashAndWorksUntilItExpiresOrIsRevoked()
    {
        var catalog = new SqlCatalog(new OnlineSettings { EmbeddedDatabasePath = Path.Combine(directory, "catalog.db") });
        var clock = new Clock();
        var sessions = new CatalogSessions(catalog, TimeSpan.FromDays(1), clock);
        var first = sessions.Create(7);
        var second = sessions.Create(7);

        Assert.NotEqual(first, second);
        Assert.Equal(43, first.Length); // 256 bits, base64url without padding
        var stored = string.Join(" ", catalog.SQLExecuteRows("SELECT TOKEN_HASH FROM SESSIONS").Select(r => r[0]));
        Assert.DoesNotContain(first, stored);
        Assert.Equal(7, sessions.UserOf(first));
        // A token cut by one character must not match, so lookup takes no prefixes.
        Assert.Null(sessions.UserOf(first[..^1]));
        Assert.Null(sessions.UserOf(""));

        Assert.True(sessions.Revoke(second));
        Assert.Null(sessions.UserOf(second));

        // One second past the one-day lifetime.
        clock.Now += TimeSpan.FromDays(1) + TimeSpan.FromSeconds(1);
        Assert.Null(sessions.UserOf(first));
        sessions.Create(8); // making a session prunes the expired ones
        // The second token was revoked and the first has just been pruned, so only the session of
        // user 8 remains.
        Assert.Equal(1, catalog.SQLExecuteReturnInt("SELECT COUNT(*) FROM SESSIONS"));
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open, which can block deleting the directory.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(directory)) Directory.Delete(directory, recursive: true);
    }
}
