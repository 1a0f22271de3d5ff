using Zindral.Engine;

namespace Zindral.Game.Level;

/// <summary>
/// The sample levels shipped in the assets' "levels" directory, copied into the user's levels
/// directory so that a first start has something to play. A sample is copied once: the names
/// installed are remembered in a small list beside the levels, so a sample the user deleted or
/// replaced stays as the user left it, and only samples added by a later version are copied then.
/// </summary>
public static class SampleLevels
{
    public const string SourceFolder = "levels";
    /// <summary>The list of installed samples in the levels directory (not a level file, so no browser lists it).</summary>
    public const string InstalledListName = "samples.installed";

    public static string SourceDirectory => AssetPaths.Combine(SourceFolder);

    /// <summary>Copies the samples not yet installed; returns the names copied. Failures are logged, never thrown.</summary>
    public static IReadOnlyList<string> InstallIfMissing() => InstallIfMissing(SourceDirectory, IOHelper.LevelsDirectory);

    public static IReadOnlyList<string> InstallIfMissing(string sourceDirectory, string levelsDirectory)
    {
        var copied = new List<string>();
        try
        {
            if (!Directory.Exists(sourceDirectory)) return copied;
            Directory.CreateDirectory(levelsDirectory);
            var listPath = Path.Combine(levelsDirectory, InstalledListName);
            var installed = ReadList(listPath);
            var samples = Directory.GetFiles(sourceDirectory, "*" + IOHelper.LevelExtension);
            Array.Sort(samples, StringComparer.Ordinal);
            var changed = false;
            foreach (var sample in samples)
            {
                var name = Path.GetFileNameWithoutExtension(sample);
                if (!installed.Add(name)) continue;
                changed = true;
                var target = Path.Combine(levelsDirectory, name + IOHelper.LevelExtension);
                // A level the user already has under that name is never replaced.
                if (File.Exists(target) || File.Exists(Path.Combine(levelsDirectory, name + OldLevelFile.Extension))) continue;
                var temporary = target + LevelFile.TempSuffix;
                File.Copy(sample, temporary, overwrite: true);
                File.Move(temporary, target, overwrite: false);
                copied.Add(name);
            }
            if (changed) WriteList(listPath, installed);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"sample levels could not be installed into {levelsDirectory}: {e.Message}");
        }
        return copied;
    }

    private static HashSet<string> ReadList(string path)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return names;
        foreach (var line in File.ReadAllLines(path))
            if (line.Trim().Length > 0) names.Add(line.Trim());
        return names;
    }

    private static void WriteList(string path, HashSet<string> names)
    {
        var sorted = new List<string>(names);
        sorted.Sort(StringComparer.Ordinal);
        AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(string.Join("\n", sorted) + "\n"));
    }
}
