namespace Zindral.Server.Tests.Catalog;

/// <summary>
/// The tests that start catalog servers (and hash many passwords) run on their own, after the
/// others: the timing-sensitive flood tests then do not share the machine with them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CatalogServerCollection
{
    public const string Name = "catalog servers";
}
