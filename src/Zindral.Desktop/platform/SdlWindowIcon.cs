using Microsoft.Xna.Framework.Graphics;
using Zindral.Engine;

namespace Zindral.Desktop;

/// <summary>Gives the game window the game's icon (assets/icons) instead of the framework's default, through SDL.</summary>
public static unsafe class SdlWindowIcon
{
    public const string IconFile = "app_128.png";
    // SDL_PIXELFORMAT_ABGR8888: bytes R, G, B, A in memory on a little-endian machine, as MonoGame's Color.
    private const uint RgbaBytesFormat = 0x16762004;

    /// <summary>Sets the icon; logs and leaves the default when the picture or SDL's functions are missing.</summary>
    public static void Apply(Microsoft.Xna.Framework.GameWindow window, GraphicsDevice device)
    {
        var path = AssetPaths.Combine("icons", IconFile);
        var create = SdlLibrary.Export("SDL_CreateRGBSurfaceWithFormatFrom");
        var setIcon = SdlLibrary.Export("SDL_SetWindowIcon");
        var free = SdlLibrary.Export("SDL_FreeSurface");
        if (create == IntPtr.Zero || setIcon == IntPtr.Zero || free == IntPtr.Zero || window.Handle == IntPtr.Zero)
        {
            Log.Warning("window icon: SDL's surface functions are unavailable; the default icon stays");
            return;
        }
        Microsoft.Xna.Framework.Color[] pixels;
        int width, height;
        try
        {
            using var texture = Texture2D.FromFile(device, path);
            (width, height) = (texture.Width, texture.Height);
            pixels = new Microsoft.Xna.Framework.Color[width * height];
            texture.GetData(pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException)
        {
            Log.Warning($"window icon: could not read {path} ({e.Message}); the default icon stays");
            return;
        }
        fixed (Microsoft.Xna.Framework.Color* data = pixels)
        {
            // SDL copies the pixels into the window's icon, so the surface may go at once.
            var surface = ((delegate* unmanaged[Cdecl]<void*, int, int, int, int, uint, IntPtr>)create)(data, width, height, 32, width * 4, RgbaBytesFormat);
            if (surface == IntPtr.Zero)
            {
                Log.Warning("window icon: SDL could not make a surface; the default icon stays");
                return;
            }
            ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)setIcon)(window.Handle, surface);
            ((delegate* unmanaged[Cdecl]<IntPtr, void>)free)(surface);
        }
    }
}
