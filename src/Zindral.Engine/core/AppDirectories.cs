namespace Zindral.Engine;

/// <summary>
/// Where the app keeps the user's files: the config directory (preferences, device id) and the data
/// directory (levels). On Linux these follow the XDG base directories: $XDG_CONFIG_HOME (else
/// ~/.config) and $XDG_DATA_HOME (else ~/.local/share), each with a "zindral" subdirectory.
/// Hosts and tests may set either path.
/// </summary>
public static class AppDirectories
{
    public const string AppName = "zindral";

    private static string? config;
    private static string? data;

    public static string Config
    {
        get => config ??= Locate("XDG_CONFIG_HOME", ".config", Environment.SpecialFolder.ApplicationData);
        set => config = value;
    }

    public static string Data
    {
        get => data ??= Locate("XDG_DATA_HOME", Path.Combine(".local", "share"), Environment.SpecialFolder.LocalApplicationData);
        set => data = value;
    }

    /// <summary>Forgets paths set by hand; the next read looks at the environment again.</summary>
    public static void ResetToDefaults()
    {
        config = null;
        data = null;
    }

    private static string Locate(string variable, string homeRelative, Environment.SpecialFolder windowsFolder)
    {
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(windowsFolder), AppName);
        // The XDG rules ignore a relative value: it would depend on the working directory.
        var fromEnv = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(fromEnv) && Path.IsPathRooted(fromEnv)) return Path.Combine(fromEnv, AppName);
        var home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, homeRelative, AppName);
    }
}
