using System.Runtime.InteropServices;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// The system clipboard through SDL, the library MonoGame already runs the window with. Works only
/// once SDL's video part is up (the game window exists); text is UTF-8 both ways.
/// </summary>
public sealed unsafe class SdlClipboard
{
    private readonly delegate* unmanaged[Cdecl]<byte*> getText;
    private readonly delegate* unmanaged[Cdecl]<byte*, int> setText;
    private readonly delegate* unmanaged[Cdecl]<void*, void> free;

    private SdlClipboard(IntPtr library)
    {
        getText = (delegate* unmanaged[Cdecl]<byte*>)NativeLibrary.GetExport(library, "SDL_GetClipboardText");
        setText = (delegate* unmanaged[Cdecl]<byte*, int>)NativeLibrary.GetExport(library, "SDL_SetClipboardText");
        free = (delegate* unmanaged[Cdecl]<void*, void>)NativeLibrary.GetExport(library, "SDL_free");
    }

    /// <summary>The clipboard over the SDL library MonoGame loaded, or null (logged) when it cannot be found.</summary>
    public static SdlClipboard? TryCreate()
    {
        foreach (var candidate in LibraryCandidates())
        {
            if (!NativeLibrary.TryLoad(candidate, out var library)) continue;
            try
            {
                return new SdlClipboard(library);
            }
            catch (EntryPointNotFoundException e)
            {
                Log.Warning($"clipboard: {candidate} lacks {e.Message}");
            }
        }
        Log.Warning("clipboard: the SDL library was not found; copy and paste are unavailable");
        return null;
    }

    public string GetText()
    {
        var text = getText();
        if (text == null) return "";
        try
        {
            return Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        finally
        {
            free(text);
        }
    }

    /// <summary>Puts text on the clipboard; false when SDL refused.</summary>
    public bool SetText(string text)
    {
        var utf8 = Marshal.StringToCoTaskMemUTF8(text ?? "");
        try
        {
            return setText((byte*)utf8) == 0;
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }

    // The same file MonoGame loads (its runtimes folder first), so that this is the SDL whose video is up.
    private static IEnumerable<string> LibraryCandidates()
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
