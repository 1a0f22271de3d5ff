using Microsoft.Extensions.Logging;
using Zindral.Game.Online;

namespace Zindral.Server.Catalog;

/// <summary>
/// The catalog as the API serves it: the database (its account stays on the server), the session
/// tokens, the login limiter and the directory of published level files, whose files the catalog
/// removes with their rows. Keeps nothing in memory that another server process needs, besides the
/// login limiter's counts (each process limits what reaches it).
/// </summary>
public sealed class CatalogService
{
    public CatalogService(CatalogServiceSettings settings, ILogger logger)
    {
        Settings = settings;
        Logger = logger;
        Catalog = new SqlCatalog(settings.Connection());
        Sessions = new CatalogSessions(Catalog, settings.SessionLifetime);
        Logins = new LoginLimiter(settings.FailuresPerName, settings.FailuresPerAddress, settings.LoginWindow);
    }

    public CatalogServiceSettings Settings { get; }
    public SqlCatalog Catalog { get; }
    public CatalogSessions Sessions { get; }
    public LoginLimiter Logins { get; }
    internal ILogger Logger { get; }

    /// <summary>An embedded catalog in <paramref name="dataDirectory"/> (tests, a local stack).</summary>
    public static CatalogService Embedded(string dataDirectory, ILogger logger) =>
        new(new CatalogServiceSettings { DataDirectory = dataDirectory }, logger);

    /// <summary>
    /// Checks that the database answers (and, embedded, creates it), so that a misconfigured
    /// catalog stops the server at start instead of failing every call.
    /// </summary>
    public void Open()
    {
        if (!Settings.UsesMariaDb) Directory.CreateDirectory(Settings.DataDirectory);
        Catalog.SQLExecuteReturnInt("SELECT COUNT(*) FROM SESSIONS WHERE EXPIRES_AT < 0");
        Logger.LogInformation("{Catalog}", Settings);
    }

    /// <summary>Removes a published level's files: its level file in "New" and an old-format file named exactly PATH in the root.</summary>
    public void RemoveLevelFiles(string root, string path)
    {
        var baseName = LevelRemotePath.BaseName(path);
        foreach (var file in new[]
                 {
                     Path.Combine(root, LevelRemotePath.NewDirectory, baseName + LevelRemotePath.LevelExtension),
                     Path.Combine(root, baseName + CatalogApi.PathExtension),
                 })
        {
            // The names come from the catalog, which holds only names of the file rule: still, stay inside the root.
            var full = Path.GetFullPath(file);
            if (!full.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            if (!File.Exists(full)) continue;
            File.Delete(full);
            Logger.LogInformation("removed level file {File}", Path.GetRelativePath(root, full));
        }
    }
}
