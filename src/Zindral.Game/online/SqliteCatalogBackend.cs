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

    private static readonly string[] schema = ["PRAGMA journal_mode = WAL", .. CatalogSchema.All(CatalogSchema.Dialect.Sqlite)];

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

    public override DbConnection Open()
    {
        EnsureCreated();
        return OpenConnection();
    }

    public override string RandomOrder => "RANDOM()";

    public override string MaskedLevelName => "UPPER(LEVELS.NAME)";

    public override string JoinInOrder => ""; // SQLite already drives the join from the ordered index

    public override string Explain => "EXPLAIN QUERY PLAN ";

    public override bool IsDuplicateKey(DbException e) =>
        e is SqliteException { SqliteErrorCode: 19, SqliteExtendedErrorCode: 1555 or 2067 }; // constraint: primary key or unique

    private SqliteConnection OpenConnection()
    {
        var connection = new SqliteConnection(connectionString);
        connection.CreateCollation(nameCollation, static (a, b) => string.Compare(a, b, StringComparison.OrdinalIgnoreCase));
        connection.CreateFunction("upper", static (string? s) => s?.ToUpperInvariant(), isDeterministic: true);
        return OpenOrDispose(connection);
    }

    private void EnsureCreated()
    {
        lock (prepared)
        {
            if (prepared.Contains(path) && File.Exists(path)) return;
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
            using var connection = OpenConnection();
            foreach (var statement in schema)
            {
                using var command = connection.CreateCommand();
                command.CommandText = statement;
                command.ExecuteNonQuery();
            }
            prepared.Add(path);
        }
    }
}
