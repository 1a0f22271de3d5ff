namespace Zindral.Desktop;

/// <summary>Facts SDL knows about the screen the window is on.</summary>
public static unsafe class SdlDisplay
{
    /// <summary>The diagonal dots per inch of the first display, or null when SDL cannot tell.</summary>
    public static float? Dpi()
    {
        var address = SdlLibrary.Export("SDL_GetDisplayDPI");
        if (address == IntPtr.Zero) return null;
        var getDpi = (delegate* unmanaged[Cdecl]<int, float*, float*, float*, int>)address;
        float diagonal, horizontal, vertical;
        if (getDpi(0, &diagonal, &horizontal, &vertical) != 0 || !(diagonal > 0f) || float.IsInfinity(diagonal)) return null;
        return diagonal;
    }
}
