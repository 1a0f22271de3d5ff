using System.Runtime.InteropServices;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// The SDL library MonoGame runs the window with, opened by path: the same file MonoGame loads (its
/// runtimes folder first), so calls reach the SDL whose video part is already up.
/// </summary>
public static class SdlLibrary
{
    private static IntPtr handle;
    private static bool tried;

    /// <summary>The library's handle, or zero (logged once) when it cannot be found.</summary>
    public static IntPtr Handle
    {
        get
        {
            if (tried) return handle;
            tried = true;
            foreach (var candidate in Candidates())
                if (NativeLibrary.TryLoad(candidate, out handle)) return handle;
            Log.Warning("the SDL library was not found: clipboard and screen dpi are unavailable");
            return IntPtr.Zero;
        }
    }

    /// <summary>A function of the library, or zero when the library or the function is missing.</summary>
    public static IntPtr Export(string name) =>
        Handle != IntPtr.Zero && NativeLibrary.TryGetExport(Handle, name, out var address) ? address : IntPtr.Zero;

    private static IEnumerable<string> Candidates()
    {
        var (rid, file) = OperatingSystem.IsWindows() ? ("win-x64", "SDL2.dll")
            : OperatingSystem.IsMacOS() ? ("osx", "libSDL2-2.0.0.dylib")
            : (RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64", "libSDL2-2.0.so.0");
        var baseDir = AppContext.BaseDirectory;
        yield return Path.Combine(baseDir, "runtimes", rid, "native", file);
        yield return Path.Combine(baseDir, file);
        yield return file;
    }
}
