using System.Globalization;
using System.Numerics;
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Online;

/// <summary>
/// The thumbnails of the levels directory, cached as PNG files in its ".thumbnails" folder (a
/// folder, so the level list, which takes every file of the directory, never lists them). A
/// thumbnail is redrawn whenever its level file is newer than it, so a saved or downloaded level
/// gets a fresh picture the next time a list shows it. The file name carries the level file's time,
/// so the renderer's texture cache never shows an old picture under a new one's name. The art
/// comes from the game's content, loaded the first time a picture is drawn.
/// </summary>
public sealed class LevelThumbnails(Func<GameContent> content)
{
    public const string FolderName = ".thumbnails";
    public const string OnlineFolderName = "online";
    public const string Extension = ".png";

    private LevelThumbnail? renderer;
    private bool rendererFailed;

    public static string Folder => IOHelper.LevelsDirectory + FolderName + "/";

    /// <summary>What a list row shows for a level file: its thumbnail, or null and false when the file can't be read as a level.</summary>
    public (Sprite? thumbnail, bool readable) For(string levelPath)
    {
        var cached = CachedPath(levelPath);
        if (cached != null && File.Exists(cached)) return (ToSprite(cached), true);
        return Refresh(levelPath);
    }

    /// <summary>Draws the level's thumbnail anew (after a save or a download).</summary>
    public (Sprite? thumbnail, bool readable) Refresh(string levelPath)
    {
        LevelData level;
        try
        {
            level = LevelFile.Read(levelPath);
        }
        catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"level file {levelPath} can't be read: {e.Message}");
            return (null, false);
        }
        var target = CachedPath(levelPath);
        if (target == null || Renderer() is not { } draw) return (null, true);
        try
        {
            Forget(levelPath);
            Directory.CreateDirectory(Folder);
            File.WriteAllBytes(target, PngFile.Encode(LevelThumbnail.Width, LevelThumbnail.Height, draw.Draw(level)));
            return (ToSprite(target), true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"thumbnail of {levelPath} can't be saved: {e.Message}");
            return (null, true);
        }
    }

    /// <summary>The PNG bytes of a level file's thumbnail (drawn now if needed), or null when there is none.</summary>
    public byte[]? Current(string levelPath)
    {
        if (For(levelPath).thumbnail == null || CachedPath(levelPath) is not { } file) return null;
        try
        {
            var bytes = File.ReadAllBytes(file);
            return bytes.Length <= OnlineThumbnails.MaxBytes ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"thumbnail {file} can't be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Removes every cached thumbnail of a level file (it was removed or renamed).</summary>
    public static void Forget(string levelPath)
    {
        if (!Directory.Exists(Folder)) return;
        var prefix = Path.GetFileNameWithoutExtension(levelPath) + "-";
        foreach (var file in Directory.GetFiles(Folder, "*" + Extension))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name.Length != prefix.Length + 16 || !name.StartsWith(prefix, StringComparison.Ordinal)) continue;
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"old thumbnail {file} can't be removed: {e.Message}");
            }
        }
    }

    /// <summary>The current thumbnail's file of a level file, or null when the level file is gone.</summary>
    public static string? CachedPath(string levelPath)
    {
        try
        {
            var info = new FileInfo(levelPath);
            if (!info.Exists) return null;
            var stamp = info.LastWriteTimeUtc.Ticks.ToString("x16", CultureInfo.InvariantCulture);
            return Folder + Path.GetFileNameWithoutExtension(levelPath) + "-" + stamp + Extension;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>A picture file as a UI sprite (the renderer loads it by its full path).</summary>
    public static Sprite ToSprite(string pngPath) =>
        new(pngPath, Path.GetFullPath(pngPath), 0, 0, LevelThumbnail.Width, LevelThumbnail.Height, new Vector2(0.5f, 0.5f));

    private LevelThumbnail? Renderer()
    {
        if (renderer != null || rendererFailed) return renderer;
        try
        {
            var game = content();
            renderer = new LevelThumbnail(game.Catalog.Default, game.Atlas, AssetPaths.Root);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            rendererFailed = true;
            Log.Warning($"level thumbnails are off: the game's art can't be loaded: {e.Message}");
        }
        return renderer;
    }
}
