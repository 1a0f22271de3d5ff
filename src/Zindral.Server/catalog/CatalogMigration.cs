namespace Zindral.Server.Catalog;

/// <summary>One numbered step of the catalog schema: statements run in order, each idempotent.</summary>
public sealed record CatalogMigration(int Version, string Description, IReadOnlyList<string> Statements);
