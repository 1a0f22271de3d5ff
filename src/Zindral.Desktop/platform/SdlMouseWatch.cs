using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>
/// Hears every mouse button press and release and every move as SDL queues them (an SDL event
/// watch): MonoGame only offers the button's state at the moment it is read, so a click shorter
/// than a frame is lost, and it stops updating the position while the button is held, so a drag
/// is lost. One watch per process, the game window's.
/// </summary>
public static unsafe class SdlMouseWatch
{
    private const uint MouseMotionEvent = 0x400;
    private const uint MouseButtonDownEvent = 0x401;
    private const uint MouseButtonUpEvent = 0x402;
    // SDL_MouseButtonEvent: type, timestamp, windowID, which, then button; x and y at 20 and 24,
    // where SDL_MouseMotionEvent keeps them too.
    private const int ButtonOffset = 16;
    private const int XOffset = 20;
    private const int YOffset = 24;

    private static Action<int, bool>? buttonListener;
    private static Action<int, int>? moveListener;
    private static bool installed;

    /// <summary>
    /// Starts sending presses (true) and releases (false) of SDL's button numbers (1 left, 2 middle,
    /// 3 right) to <paramref name="onButton"/> and the
    /// pointer's window position to <paramref name="onMove"/>; false (logged) without SDL.
    /// </summary>
    public static bool Install(Action<int, bool> onButton, Action<int, int> onMove)
    {
        buttonListener = onButton;
        moveListener = onMove;
        if (installed) return true;
        var add = SdlLibrary.Export("SDL_AddEventWatch");
        if (add == IntPtr.Zero)
        {
            Log.Warning("input: SDL's event watch is unavailable; clicks shorter than a frame and drags may be missed");
            return false;
        }
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, byte*, int>, IntPtr, void>)add)(&OnEvent, IntPtr.Zero);
        installed = true;
        return true;
    }

    /// <summary>Stops the watch (the window is closing).</summary>
    public static void Remove()
    {
        buttonListener = null;
        moveListener = null;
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
        if (type is < MouseMotionEvent or > MouseButtonUpEvent) return 1;
        moveListener?.Invoke(*(int*)(sdlEvent + XOffset), *(int*)(sdlEvent + YOffset));
        if (type != MouseMotionEvent) buttonListener?.Invoke(sdlEvent[ButtonOffset], type == MouseButtonDownEvent);
        return 1; // a watch's answer is ignored; the event goes on to MonoGame
    }
}
