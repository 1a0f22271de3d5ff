using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zindral.Game.Online;

/// <summary>
/// The embedded catalog: one SQLite file on this machine, used when no catalog server is
/// configured, so publishing, searching and rating work with no set-up. The file and its tables
/// are created on first use. Names compare case-insensitively (all of Unicode, as the server's
/// collation does) and UPPER() folds all of Unicode too, not only ASCII.
/// </summary>
internal sealed class SqliteCatalogBackend : CatalogBackend
{
    private static readonly string nameCollation = CatalogSchema.SqliteNameCollation;

    private static readonly HashSet<string> prepared = new(StringComparer.Ordinal);

    private static readonly string[] schema =
        ["PRAGMA journal_mode = WAL", .. CatalogSchema.All(CatalogSchema.Dialect.Sqlite), .. CatalogListIndex.Create(CatalogSchema.Dialect.Sqlite),
         .. CatalogListIndex.CreatePieces(CatalogSchema.Dialect.Sqlite), .. CatalogListIndex.CreateTrigrams(CatalogSchema.Dialect.Sqlite)];

    /// <summary>
    /// PRAGMA user_version of a file whose list index has been counted from its rows: 1 the page counts
    /// and name pieces, 2 the short pieces along the top order, 3 both kinds of pieces upper-cased,
    /// 4 the three-character pieces in the top order.
    /// </summary>
    private const int IndexedVersion = 4;

    /// <summary>The version from which the page counts and the pieces of LEVEL_NGRAMS and LEVEL_PIECES are as this catalog writes them.</summary>
    private const int PiecesUpperCasedVersion = 3;

    /// <summary>The triggers that write name pieces, as the files before version 3 wrote them (not upper-cased).</summary>
    private const string PieceTriggers = "name LIKE 'LEVELS!_INDEX!_%' ESCAPE '!' OR name LIKE 'LEVELS!_PIECES!_%' ESCAPE '!'";

    private readonly string path;
    private readonly string connectionString;

    public SqliteCatalogBackend(string path)
    {
        this.path = Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = this.path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30, // waits this long for another process's write lock
        }.ConnectionString;
    }

    public override CatalogSchema.Dialect Dialect => CatalogSchema.Dialect.Sqlite;

    public override DbConnection Open()
    {
        EnsureCreated();
        return OpenConnection();
    }

    public override string RandomOrder => "RANDOM()";

    public override string MaskedName(string column) => $"UPPER({column})";

    public override string JoinInOrder => ""; // SQLite already drives the join from the ordered index

    public override string Explain => "EXPLAIN QUERY PLAN ";

    public override bool IsDuplicateKey(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 1555 or 2067 }; // constraint: primary key or unique

    // Deferred: a read takes no write lock, and its snapshot starts at its first statement.
    public override DbTransaction BeginRead(DbConnection connection) => ((SqliteConnection)connection).BeginTransaction(deferred: true);

    // The pieces' collation compares upper-cased UTF-16 units in order, so the pieces that start with the
    // text lie from the text itself to the text followed by three of the highest unit (a piece holds at
    // most two more characters, each starting with a lower or equal unit).
    public override (string condition, SqlArg[] args) PieceStartsWith(string name, string text) =>
        ($"GRAM >= {name} AND GRAM < {name}_end", [SqlArg.Text(name, text), SqlArg.Text(name + "_end", text + new string(char.MaxValue, 3))]);

    private SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(connectionString);
        connection.CreateCollation(nameCollation, static (a, b) => string.Compare(a, b, StringComparison.OrdinalIgnoreCase));
        connection.CreateFunction("upper", static (string? s) => s?.ToUpperInvariant(), isDeterministic: true);
        return OpenOrDispose(connection);
    }

    /// <summary>
    /// A file made before (a part of) the list index had its triggers added just now: count what it
    /// lacks from its rows once, under the write lock, so that another process doing the same waits
    /// and then skips.
    /// </summary>
    private static void CountListIndex(SqliteConnection connection)
    {
        using var transaction = connection.BeginTransaction(deferred: false);
        long counted;
        using (var version = connection.CreateCommand())
        {
            version.Transaction = transaction;
            version.CommandText = "PRAGMA user_version";
            counted = Convert.ToInt64(version.ExecuteScalar());
        }
        if (counted >= IndexedVersion) return;
        if (counted < PiecesUpperCasedVersion)
        {
            if (counted >= 1) RecreatePieceTriggers(connection, transaction);
            foreach (var statement in CatalogListIndex.Rebuild(CatalogSchema.Dialect.Sqlite)) Execute(connection, statement, transaction);
            foreach (var statement in CatalogListIndex.RebuildPieces(CatalogSchema.Dialect.Sqlite)) Execute(connection, statement, transaction);
        }
        foreach (var statement in CatalogListIndex.RebuildTrigrams(CatalogSchema.Dialect.Sqlite)) Execute(connection, statement, transaction);
        Execute(connection, $"PRAGMA user_version = {IndexedVersion}", transaction);
        transaction.Commit();
    }

    private static void RecreatePieceTriggers(SqliteConnection connection, SqliteTransaction transaction)
    {
        var names = new List<string>();
        using (var triggers = connection.CreateCommand())
        {
            triggers.Transaction = transaction;
            triggers.CommandText = $"SELECT name FROM sqlite_master WHERE type = 'trigger' AND tbl_name = 'LEVELS' AND ({PieceTriggers})";
            using var reader = triggers.ExecuteReader();
            while (reader.Read()) names.Add(reader.GetString(0));
        }
        foreach (var name in names) Execute(connection, $"DROP TRIGGER \"{name}\"", transaction);
        foreach (var statement in schema.Where(s => s.Contains("CREATE TRIGGER", StringComparison.Ordinal))) Execute(connection, statement, transaction);
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private void EnsureCreated()
    {
        lock (prepared)
        {
            if (prepared.Contains(path) && File.Exists(path)) return;
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            using var connection = OpenConnection();
            foreach (var statement in schema) Execute(connection, statement);
            CountListIndex(connection);
            prepared.Add(path);
        }
    }
}
