using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// Hears every left mouse button press and release as SDL queues it (an SDL event watch), so a
/// click shorter than a frame is not lost: MonoGame only offers the button's state at the moment
/// it is read. One watch per process, the game window's.
/// </summary>
public static unsafe class SdlMouseButtonWatch
{
    private const uint MouseButtonDownEvent = 0x401;
    private const uint MouseButtonUpEvent = 0x402;
    private const int ButtonOffset = 16; // SDL_MouseButtonEvent: type, timestamp, windowID, which, then button
    private const byte LeftButton = 1;

    private static Action<bool>? listener;
    private static bool installed;

    /// <summary>Starts sending presses (true) and releases (false) to <paramref name="onButton"/>; false (logged) without SDL.</summary>
    public static bool Install(Action<bool> onButton)
    {
        listener = onButton;
        if (installed) return true;
        var add = SdlLibrary.Export("SDL_AddEventWatch");
        if (add == IntPtr.Zero)
        {
            Log.Warning("input: SDL's event watch is unavailable; clicks shorter than a frame may be missed");
            return false;
        }
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)add)(&OnEvent, IntPtr.Zero);
        installed = true;
        return true;
    }

    /// <summary>Stops the watch (the window is closing).</summary>
    public static void Remove()
    {
        listener = null;
        if (!installed) return;
        var remove = SdlLibrary.Export("SDL_DelEventWatch");
        if (remove != IntPtr.Zero)
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)remove)(&OnEvent, IntPtr.Zero);
        installed = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userData, byte* sdlEvent)
    {
        var type = *(uint*)sdlEvent;
        if ((type == MouseButtonDownEvent || type == MouseButtonUpEvent) && sdlEvent[ButtonOffset] == LeftButton)
            listener?.Invoke(type == MouseButtonDownEvent);
        return 1; // a watch's answer is ignored; the event goes on to MonoGame
    }
}
