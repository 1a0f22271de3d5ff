using System.Data.Common;

namespace Zindral.Game.Online;

/// <summary>
/// What differs between the catalog on a MySQL/MariaDB server and the embedded SQLite catalog:
/// how a connection is opened and the few expressions whose spelling differs. The statements
/// themselves are shared.
/// </summary>
internal abstract class CatalogBackend
{
    /// <summary>Which spelling of the catalog's statements this database takes.</summary>
    public abstract CatalogSchema.Dialect Dialect { get; }

    /// <summary>Opens a new connection; the caller closes it.</summary>
    public abstract DbConnection Open();

    /// <summary>ORDER BY expression that draws rows at random on the server.</summary>
    public abstract string RandomOrder { get; }

    /// <summary>A name column as the name-mask pattern is matched against (upper-cased, or case-insensitive by collation).</summary>
    public abstract string MaskedName(string column);

    /// <summary>The level name as the name-mask pattern is matched against.</summary>
    public string MaskedLevelName => MaskedName("LEVELS.NAME");

    /// <summary>
    /// Written after SELECT in list statements: keeps the join order as written (levels first), so
    /// that the order's index drives the join and the limit stops the scan early.
    /// </summary>
    public abstract string JoinInOrder { get; }

    /// <summary>Written before a statement to get its plan instead of its rows.</summary>
    public abstract string Explain { get; }

    /// <summary>True when the statement broke a primary or unique key.</summary>
    public abstract bool IsDuplicateKey(DbException e);

    /// <summary>A transaction that only reads: its statements see one state of the catalog.</summary>
    public virtual DbTransaction BeginRead(DbConnection connection) => connection.BeginTransaction();

    /// <summary>
    /// The condition on LEVEL_NGRAMS.GRAM that a piece starts with <paramref name="text"/> (one or two
    /// characters, upper-cased) as names compare, and its arguments named after <paramref name="name"/>.
    /// </summary>
    public abstract (string condition, SqlArg[] args) PieceStartsWith(string name, string text);

    /// <summary>Opens <paramref name="connection"/>, disposing it when that fails.</summary>
    protected static T OpenOrDispose<T>(T connection) where T : DbConnection
    {
        try
        {
            connection.Open();
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public static CatalogBackend For(OnlineSettings settings) =>
        settings.UsesEmbeddedDatabase
            ? new SqliteCatalogBackend(settings.ResolveEmbeddedDatabasePath())
            : new MySqlCatalogBackend(settings);
}
