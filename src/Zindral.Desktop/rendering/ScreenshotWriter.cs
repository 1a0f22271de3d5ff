using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Zindral.Desktop;

/// <summary>Saves what was drawn as an opaque PNG: from the back buffer, or from an off-screen target.</summary>
internal static class ScreenshotWriter
{
    /// <summary>Reads the back buffer; call after drawing and before the frame is presented.</summary>
    public static void SaveBackBuffer(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        var pixels = new XnaColor[pp.BackBufferWidth * pp.BackBufferHeight];
        device.GetBackBufferData(pixels);
        Save(device, pixels, pp.BackBufferWidth, pp.BackBufferHeight, path);
    }

    /// <summary>Reads a render target that is no longer bound.</summary>
    public static void SaveTarget(RenderTarget2D target, string path)
    {
        var pixels = new XnaColor[target.Width * target.Height];
        target.GetData(pixels);
        Save(target.GraphicsDevice, pixels, target.Width, target.Height, path);
    }

    private static void Save(GraphicsDevice device, XnaColor[] pixels, int width, int height, string path)
    {
        // Blending leaves partial alpha in the frame; a screenshot shows what the window shows.
        for (var i = 0; i < pixels.Length; i++) pixels[i].A = 255;
        using var image = new Texture2D(device, width, height, false, SurfaceFormat.Color);
        image.SetData(pixels);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var file = File.Create(full);
        image.SaveAsPng(file, width, height);
    }
}
