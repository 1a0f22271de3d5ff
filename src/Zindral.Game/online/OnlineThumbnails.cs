using Zindral.Engine;

namespace Zindral.Game.Online;

/// <summary>
/// Thumbnails of published levels: sent beside the level file when it is published and served by
/// the file server as base name + ".png" next to the level file; the online list keeps the ones it
/// fetched in the thumbnails folder's "online" folder.
/// </summary>
public static class OnlineThumbnails
{
    /// <summary>The largest thumbnail the game sends or takes.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>Where the thumbnail of a catalog PATH is kept; null for a PATH that names no file.</summary>
    public static string? CachedPath(string catalogPath)
    {
        var baseName = LevelRemotePath.BaseName(catalogPath ?? "");
        if (baseName.Length == 0 || baseName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || baseName.StartsWith('.')) return null;
        return LevelThumbnails.Folder + LevelThumbnails.OnlineFolderName + "/" + baseName + LevelThumbnails.Extension;
    }

    /// <summary>The thumbnail's address on the file server that <paramref name="online"/> names (the scene's file transfer's, when it has one).</summary>
    public static bool TryUrl(string catalogPath, OnlineSettings online, out string url)
    {
        url = "";
        var baseName = LevelRemotePath.BaseName(catalogPath ?? "");
        if (baseName.Length == 0) return false;
        url = (WorkFTP.Instance?.serverURLNew ?? online.ServerUrlNew) + Uri.EscapeDataString(baseName) + LevelThumbnails.Extension;
        return true;
    }

    /// <summary>The fetched file is a PNG (a server that answered with something else leaves no picture).</summary>
    public static bool IsPicture(string file)
    {
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (PngFile.HasSignature(bytes)) return true;
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"thumbnail {file} can't be read: {e.Message}");
        }
        return false;
    }
}
