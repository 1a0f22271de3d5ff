using Zindral.Game.Online;

namespace Zindral.Server.Catalog;

/// <summary>
/// The catalog schema on MariaDB, step by step: the tables of <see cref="CatalogSchema"/> in their
/// MariaDB spelling, the same definitions the embedded catalog is created from. The list index
/// (<see cref="CatalogListIndex"/>) is counted from the rows already there when it is added.
/// </summary>
public static class CatalogMigrations
{
    /// <summary>Tables the catalog's account may read and write (DML only).</summary>
    public static readonly IReadOnlyList<string> GameTables = CatalogSchema.Tables;

    /// <summary>Tables the catalog's account only reads: the list index, which the triggers (running as the migration account) keep.</summary>
    public static readonly IReadOnlyList<string> IndexTables = CatalogListIndex.Tables;

    public static readonly IReadOnlyList<CatalogMigration> All =
    [
        new(1, "users, levels and ratings", CatalogSchema.Levels(CatalogSchema.Dialect.MariaDb)),
        new(2, "session tokens of the catalog API", CatalogSchema.Sessions(CatalogSchema.Dialect.MariaDb)),
        new(3, "list index: page counts and name pieces",
            [.. CatalogListIndex.Create(CatalogSchema.Dialect.MariaDb), .. CatalogListIndex.Rebuild(CatalogSchema.Dialect.MariaDb)]),
        new(4, "list index: short name pieces counted along the top order; user triggers that join their counts",
            [.. CatalogListIndex.CreatePieces(CatalogSchema.Dialect.MariaDb), .. CatalogListIndex.RebuildPieces(CatalogSchema.Dialect.MariaDb),
             .. CatalogListIndex.RecreateUserTriggers(CatalogSchema.Dialect.MariaDb)]),
        new(5, "list index: three-character name pieces in the top order",
            [.. CatalogListIndex.CreateTrigrams(CatalogSchema.Dialect.MariaDb), .. CatalogListIndex.RebuildTrigrams(CatalogSchema.Dialect.MariaDb)]),
    ];
}
