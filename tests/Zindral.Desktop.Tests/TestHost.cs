namespace Zindral.Desktop.Tests;

/// <summary>The host settings of an in-process run with no setting in the environment, its content loaded once for every test.</summary>
internal static class TestHost
{
    public static readonly HostSettings Settings = HostSettings.FromEnvironment(static _ => null);
}
