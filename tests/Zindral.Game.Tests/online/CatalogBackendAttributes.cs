using System.Reflection;
using Xunit.Sdk;

namespace Zindral.Game.Tests.Online;

/// <summary>Runs a catalog theory on a fresh embedded SQLite catalog.</summary>
public sealed class OnSqliteAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[CatalogDatabases.Sqlite]];
}

/// <summary>
/// Runs a catalog theory on the MariaDB that ZINDRAL_TEST_MYSQL_ADMIN points at; skipped with a
/// message when the variable is not set (a local run without MariaDB).
/// </summary>
public sealed class OnMariaDbAttribute : DataAttribute
{
    public OnMariaDbAttribute()
    {
        if (MariaDbAdmin.ConnectionString == null) Skip = MariaDbAdmin.SkipReason;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[CatalogDatabases.MariaDb]];
}

/// <summary>Runs a catalog theory through the real catalog server, on SQLite and (when configured) on MariaDB.</summary>
public sealed class OnCatalogApiAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) =>
        MariaDbAdmin.ConnectionString == null ? [[CatalogDatabases.ApiSqlite]] : [[CatalogDatabases.ApiSqlite], [CatalogDatabases.ApiMariaDb]];
}
