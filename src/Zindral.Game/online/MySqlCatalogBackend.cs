using System.Data.Common;
using MySqlConnector;

namespace Zindral.Game.Online;

/// <summary>The catalog on a MySQL/MariaDB server, whose schema the server's migrations build.</summary>
internal sealed class MySqlCatalogBackend(OnlineSettings settings) : CatalogBackend
{
    private readonly string connectionString = new MySqlConnectionStringBuilder
    {
        Server = settings.DatabaseServer,
        Port = (uint)settings.DatabasePort,
        Database = settings.DatabaseName,
        UserID = settings.DatabaseUser,
        Password = settings.DatabaseUserPassword,
        SslMode = MySqlSslMode.Preferred,
    }.ConnectionString;

    public override CatalogSchema.Dialect Dialect => CatalogSchema.Dialect.MariaDb;

    public override DbConnection Open() => OpenOrDispose(new MySqlConnection(connectionString));

    public override string RandomOrder => "RAND()";

    // The columns' collation is case-insensitive, so the mask matches without UPPER(), which
    // would only cost a function call per row.
    public override string MaskedName(string column) => column;

    // Left alone, the optimizer starts from the small USERS table and sorts every level.
    public override string JoinInOrder => "STRAIGHT_JOIN ";

    public override string Explain => "EXPLAIN ";

    // LIKE compares character by character in the column's collation, as the name mask itself does.
    public override (string condition, SqlArg[] args) PieceStartsWith(string name, string text) =>
        ($"GRAM LIKE {name} ESCAPE '{NameMask.Escape}'", [SqlArg.Text(name, NameMask.LikePattern(text)[1..])]);

    public override bool IsDuplicateKey(DbException e) =>
        e is MySqlException { ErrorCode: MySqlErrorCode.DuplicateKeyEntry };
}
