namespace Zindral.Server.Tests.Catalog;

/// <summary>A test against the MariaDB of ZINDRAL_TEST_MYSQL_ADMIN; skipped with a message when it is not set.</summary>
public sealed class MariaDbFactAttribute : FactAttribute
{
    public const string Variable = "ZINDRAL_TEST_MYSQL_ADMIN";

    public MariaDbFactAttribute()
    {
        if (AdminConnectionString == null)
            Skip = "MariaDB tests skipped: " + Variable + " is not set (scripts/test.sh starts a MariaDB and sets it)";
    }

    public static string? AdminConnectionString =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;
}
