using System.Runtime.InteropServices;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// The system clipboard through SDL. Works once SDL's video part is up (the game window exists);
/// text is UTF-8 both ways.
/// </summary>
public sealed unsafe class SdlClipboard : IClipboard
{
    private readonly delegate* unmanaged[Cdecl]<byte*> getText;
    private readonly delegate* unmanaged[Cdecl]<byte*, int> setText;
    private readonly delegate* unmanaged[Cdecl]<void*, void> free;

    private SdlClipboard(IntPtr get, IntPtr set, IntPtr release)
    {
        getText = (delegate* unmanaged[Cdecl]<byte*>)get;
        setText = (delegate* unmanaged[Cdecl]<byte*, int>)set;
        free = (delegate* unmanaged[Cdecl]<void*, void>)release;
    }

    /// <summary>The clipboard, or null (logged) when SDL or its clipboard functions cannot be found.</summary>
    public static SdlClipboard? TryCreate()
    {
        var get = SdlLibrary.Export("SDL_GetClipboardText");
        var set = SdlLibrary.Export("SDL_SetClipboardText");
        var release = SdlLibrary.Export("SDL_free");
        if (get != IntPtr.Zero && set != IntPtr.Zero && release != IntPtr.Zero) return new SdlClipboard(get, set, release);
        Log.Warning("clipboard: SDL's clipboard functions are unavailable; copy and paste stay inside the game");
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

    public void SetText(string text)
    {
        var utf8 = Marshal.StringToCoTaskMemUTF8(text ?? "");
        try
        {
            if (setText((byte*)utf8) != 0) Log.Warning("clipboard: SDL refused the text");
        }
        finally
        {
            Marshal.FreeCoTaskMem(utf8);
        }
    }
}
