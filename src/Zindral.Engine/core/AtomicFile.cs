using System.Runtime.InteropServices;

namespace Zindral.Engine;

/// <summary>
/// Replaces a file all at once: the bytes go to a temporary file beside it, are flushed to the disk,
/// and the temporary file is renamed over the target. A crash at any moment leaves either the old
/// file or the new one, never a mix.
/// </summary>
public static class AtomicFile
{
    /// <summary>The prefix and suffix of temporary files, so leftovers of a crash can be recognised.</summary>
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, bytes, null);

    /// <param name="openTemp">Opens the temporary file (tests pass a stream that fails part-way).</param>
    internal static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, Func<string, Stream>? openTemp)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        var temp = TempPathFor(full);
        try
        {
            using (var stream = openTemp != null ? openTemp(temp) : OpenTemp(temp))
            {
                stream.Write(bytes);
                if (stream is FileStream fs) fs.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncDirectory(dir);
    }

    /// <summary>A fresh temporary name beside <paramref name="fullPath"/>, hidden and unique.</summary>
    public static string TempPathFor(string fullPath) =>
        Path.Combine(Path.GetDirectoryName(fullPath)!, "." + Path.GetFileName(fullPath) + "." + Guid.NewGuid().ToString("N") + TempSuffix);

    /// <summary>Removes temporary files of <paramref name="fullPath"/> left by a crash, older than a minute.</summary>
    public static void DeleteStaleTemps(string fullPath)
    {
        try
        {
            var dir = Path.GetDirectoryName(fullPath)!;
            if (!Directory.Exists(dir)) return;
            var cutoff = DateTime.UtcNow - TimeSpan.FromMinutes(1);
            foreach (var f in Directory.EnumerateFiles(dir, "." + Path.GetFileName(fullPath) + ".*" + TempSuffix))
                if (File.GetLastWriteTimeUtc(f) < cutoff) TryDelete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers are harmless; never fail a load over them.
        }
    }

    private static FileStream OpenTemp(string temp)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(temp, options);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Makes the rename itself durable (fsync the directory, on Linux); best effort.</summary>
    private static void SyncDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            var fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int close(int fd);
}
