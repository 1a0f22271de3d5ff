/*
 * Collects the online settings as text by name, then converts them into one OnlineSettings. Load
 * fills a single dictionary, first from the files, then from the section variables, then from the
 * ZINDRAL_* ones, so precedence comes purely from later writes replacing earlier ones. Build runs
 * last and uses the record's default for a name that no layer set. A new setting needs a line in
 * Build to take effect and an entry in keys to be read from the environment.
 */
using System.Globalization;
using System.Text.Json;
using Zindral.Engine;

namespace Zindral.Game.Online;

/// <summary>
/// Reads <see cref="OnlineSettings"/> in layers, later ones winning: "online-settings.json" beside
/// the executable, the same name in the user's config directory (XDG), the file named by
/// ZINDRAL_ONLINE_SETTINGS, then environment variables: Zindral__Online__ + a setting's name (the
/// usual configuration form; also FileServerUrl = the HTTP "Levels/" base, FtpHost + FtpPort,
/// FriendsUser, FriendsPassword; RoomHost, RoomPort, RoomAppKey for the room service), and last the ZINDRAL_* variables the servers read too. A settings
/// file that can't be read is logged and skipped, so the game still starts with the other layers.
/// </summary>
public static class OnlineSettingsLoader
{
    public const string FileName = "online-settings.json";
    public const string FileVariable = "ZINDRAL_ONLINE_SETTINGS";
    public const string SectionPrefix = "Zindral__Online__";

    /// <summary>Each setting with the environment variable that overrides it.</summary>
    private static readonly (string Key, string Variable)[] keys =
    [
        (nameof(OnlineSettings.DatabaseServer), "ZINDRAL_DB_SERVER"),
        (nameof(OnlineSettings.DatabasePort), "ZINDRAL_DB_PORT"),
        (nameof(OnlineSettings.DatabaseName), "ZINDRAL_DB_NAME"),
        (nameof(OnlineSettings.DatabaseUser), "ZINDRAL_DB_USER"),
        (nameof(OnlineSettings.DatabaseUserPassword), "ZINDRAL_DB_PASSWORD"),
        (nameof(OnlineSettings.EmbeddedDatabasePath), "ZINDRAL_DB_FILE"),
        (nameof(OnlineSettings.UrlFtp), "ZINDRAL_FTP_URL"),
        (nameof(OnlineSettings.FtpUser), "ZINDRAL_FTP_USER"),
        (nameof(OnlineSettings.FtpPassword), "ZINDRAL_FTP_PASSWORD"),
        (nameof(OnlineSettings.FriendsFtpUser), "ZINDRAL_FRIENDS_USER"),
        (nameof(OnlineSettings.FriendsFtpPassword), "ZINDRAL_FRIENDS_PASSWORD"),
        (nameof(OnlineSettings.ServerUrlNew), "ZINDRAL_LEVELS_URL"),
        (nameof(OnlineSettings.ServerUrl), "ZINDRAL_LEVELS_CHECK_URL"),
        (nameof(OnlineSettings.CatalogUrl), "ZINDRAL_CATALOG_URL"),
        (nameof(OnlineSettings.RoomHost), "ZINDRAL_ROOM_HOST"),
        (nameof(OnlineSettings.RoomPort), "ZINDRAL_ROOM_PORT"),
        (nameof(OnlineSettings.RoomAppKey), "ZINDRAL_ROOM_APP_KEY"),
    ];

    /// <summary>The settings of this machine and process.</summary>
    public static OnlineSettings Load() => Load(DefaultFiles(), Environment.GetEnvironmentVariable);

    /// <summary>Layers the given files (missing ones are skipped), then the variables <paramref name="environment"/> returns.</summary>
    public static OnlineSettings Load(IEnumerable<string> files, Func<string, string?> environment)
    {
        // Names match regardless of case, so "databaseport" in one file and "DatabasePort" in a
        // later one are the same entry, and the later one wins.
        var values = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var file in files)
            if (File.Exists(file)) ReadFile(file, values);
        ReadSection(environment, values);
        // Because this follows ReadSection, ZINDRAL_DB_SERVER beats
        // Zindral__Online__DatabaseServer when both are set. An empty variable counts as unset and
        // leaves the earlier layer's value in place.
        foreach (var (key, variable) in keys)
            if (environment(variable) is { Length: > 0 } value) values[key] = value;
        return Build(values);
    }

    private static void ReadSection(Func<string, string?> environment, Dictionary<string, string> values)
    {
        // Turns an empty variable into null, so the checks below treat it like a missing one.
        string? Section(string name) => environment(SectionPrefix + name) is { Length: > 0 } v ? v : null;
        foreach (var (key, _) in keys)
            if (Section(key) is { } value) values[key] = value;

        // The short forms from here on are read after the plain setting names, so within this
        // section FileServerUrl overrides ServerUrlNew and ServerUrl, and FtpHost overrides
        // UrlFtp.
        if (Section("FileServerUrl") is { } levels)
        {
            // Trimming first makes a base ending in "Levels" and one ending in "Levels/" both come
            // out as "Levels/New/". Downloads, uploads and the existence check then use the same
            // folder.
            var levelsNew = levels.TrimEnd('/') + "/New/";
            values[nameof(OnlineSettings.ServerUrlNew)] = levelsNew;
            values[nameof(OnlineSettings.ServerUrl)] = levelsNew;
        }
        // FtpPort has an effect only together with FtpHost. Without it the port is 21, the
        // standard FTP port, and not the 2121 of the record's default URL.
        if (Section("FtpHost") is { } host)
            values[nameof(OnlineSettings.UrlFtp)] = $"ftp://{host}:{Section("FtpPort") ?? "21"}/";
        if (Section("FriendsUser") is { } friendsUser) values[nameof(OnlineSettings.FriendsFtpUser)] = friendsUser;
        if (Section("FriendsPassword") is { } friendsPassword) values[nameof(OnlineSettings.FriendsFtpPassword)] = friendsPassword;
    }

    /// <summary>The user's data directory for the game (XDG data home on Linux).</summary>
    public static string UserDataDirectory() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "zindral");

    /// <summary>
    /// The order is the precedence: Load reads the files as they come, so the one named by the
    /// variable overrides the other two. Paths are returned whether or not the files exist, and
    /// Load skips the missing ones.
    /// </summary>
    private static IEnumerable<string> DefaultFiles()
    {
        yield return Path.Combine(AppContext.BaseDirectory, FileName);
        // DoNotVerify returns the config directory's path even when the directory doesn't exist.
        // Without it the folder part would come back empty and this would become a path relative
        // to the working directory.
        yield return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "zindral", FileName);
        if (Environment.GetEnvironmentVariable(FileVariable) is { Length: > 0 } named) yield return named;
    }

    private static void ReadFile(string file, Dictionary<string, string> values)
    {
        try
        {
            // Accepts comments and trailing commas, which the parser's default options would
            // reject, and the whole file with them. Parsing finishes before the first value is
            // copied, so a malformed file adds nothing to the dictionary.
            using var document = JsonDocument.Parse(File.ReadAllBytes(file),
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // EnumerateObject would throw InvalidOperationException on another kind of root, which
            // the catch below doesn't cover; a JsonException puts such a file on the same
            // log-and-skip path.
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the settings are not a JSON object");
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // A number keeps its raw text, so a port may be written as 3306 or "3306".
                // Booleans, nulls, arrays and nested objects give null and leave the earlier
                // layer's value alone.
                var text = property.Value.ValueKind switch
                {
                    JsonValueKind.String => property.Value.GetString(),
                    JsonValueKind.Number => property.Value.GetRawText(),
                    _ => null,
                };
                // An empty string is stored too, so a file, unlike an environment variable, can
                // blank out an earlier value. Names that Build doesn't ask for have no effect.
                if (text != null) values[property.Name] = text;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"online settings file {file} can't be read, skipped: {e.Message}");
        }
    }

    private static OnlineSettings Build(Dictionary<string, string> values)
    {
        // A fresh record supplies the fallbacks, which keeps the defaults in OnlineSettings alone.
        var d = new OnlineSettings();
        string Text(string key, string fallback) => values.TryGetValue(key, out var v) ? v : fallback;
        int Number(string key, int fallback)
        {
            if (!values.TryGetValue(key, out var v)) return fallback;
            // Text such as "3306.0" fails here. The fallback is then the record's default and not
            // an earlier layer's number, since the bad text has already replaced that in the
            // dictionary.
            if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
            Log.Error($"online setting {key} is not a whole number, using {fallback}");
            return fallback;
        }

        return new OnlineSettings
        {
            DatabaseServer = Text(nameof(d.DatabaseServer), d.DatabaseServer),
            DatabasePort = Number(nameof(d.DatabasePort), d.DatabasePort),
            DatabaseName = Text(nameof(d.DatabaseName), d.DatabaseName),
            DatabaseUser = Text(nameof(d.DatabaseUser), d.DatabaseUser),
            DatabaseUserPassword = Text(nameof(d.DatabaseUserPassword), d.DatabaseUserPassword),
            EmbeddedDatabasePath = Text(nameof(d.EmbeddedDatabasePath), d.EmbeddedDatabasePath),
            UrlFtp = Text(nameof(d.UrlFtp), d.UrlFtp),
            FtpUser = Text(nameof(d.FtpUser), d.FtpUser),
            FtpPassword = Text(nameof(d.FtpPassword), d.FtpPassword),
            FriendsFtpUser = Text(nameof(d.FriendsFtpUser), d.FriendsFtpUser),
            FriendsFtpPassword = Text(nameof(d.FriendsFtpPassword), d.FriendsFtpPassword),
            ServerUrlNew = Text(nameof(d.ServerUrlNew), d.ServerUrlNew),
            ServerUrl = Text(nameof(d.ServerUrl), d.ServerUrl),
            CatalogUrl = Text(nameof(d.CatalogUrl), d.CatalogUrl),
            RoomHost = Text(nameof(d.RoomHost), d.RoomHost),
            RoomPort = Number(nameof(d.RoomPort), d.RoomPort),
            RoomAppKey = Text(nameof(d.RoomAppKey), d.RoomAppKey),
        };
    }
}
