using System.Runtime.InteropServices;

namespace Zindral.Server.FileServer;

/// <summary>
/// The process's limit on open file descriptors (Linux and macOS), so that connection caps stay
/// below it: a server that runs out of descriptors can neither accept nor answer anyone.
/// </summary>
public static class DescriptorLimit
{
    private const int RlimitNofileLinux = 7;
    private const int RlimitNofileMac = 8;

    /// <summary>The soft limit, or null where it is unknown (Windows) or unlimited.</summary>
    public static long? Current()
    {
        if (OperatingSystem.IsWindows()) return null;
        var resource = OperatingSystem.IsMacOS() ? RlimitNofileMac : RlimitNofileLinux;
        if (GetRLimit(resource, out var limit) != 0) return null;
        return limit.Current is 0 or > long.MaxValue ? null : (long)limit.Current;
    }

    /// <summary>
    /// How many descriptors the process holds now, or null where that is unknown. The runtime keeps
    /// every loaded assembly's file open, so a running server already holds a good part of its limit.
    /// </summary>
    public static int? InUse()
    {
        var directory = OperatingSystem.IsLinux() ? "/proc/self/fd" : OperatingSystem.IsMacOS() ? "/dev/fd" : null;
        if (directory == null) return null;
        try
        {
            return Directory.GetFileSystemEntries(directory).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    [DllImport("libc", EntryPoint = "getrlimit", SetLastError = true)]
    private static extern int GetRLimit(int resource, out RLimit limit);
}
