namespace Zindral.Game.Tests.Online;

/// <summary>The administrator connection to the test MariaDB, exported by scripts/test.sh.</summary>
public static class MariaDbAdmin
{
    public const string Variable = "ZINDRAL_TEST_MYSQL_ADMIN";

    public const string SkipReason =
        "MariaDB tests skipped: " + Variable + " is not set (scripts/test.sh starts a MariaDB and sets it)";

    public static string? ConnectionString =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;
}
