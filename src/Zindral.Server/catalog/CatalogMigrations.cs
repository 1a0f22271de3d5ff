using Zindral.Game.Online;

namespace Zindral.Server.Catalog;

/// <summary>
/// The catalog schema on MariaDB, step by step: the tables of <see cref="CatalogSchema"/> in their
/// MariaDB spelling, the same definitions the embedded catalog is created from.
/// </summary>
public static class CatalogMigrations
{
    /// <summary>Tables the catalog's account may read and write (DML only).</summary>
    public static readonly IReadOnlyList<string> GameTables = CatalogSchema.Tables;

    public static readonly IReadOnlyList<CatalogMigration> All =
    [
        new(1, "users, levels and ratings", CatalogSchema.Levels(CatalogSchema.Dialect.MariaDb)),
        new(2, "session tokens of the catalog API", CatalogSchema.Sessions(CatalogSchema.Dialect.MariaDb)),
    ];
}
