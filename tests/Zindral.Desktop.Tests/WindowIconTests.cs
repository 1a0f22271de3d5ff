/*
 * Starts the game in a window, reads the window's icon property with xprop and compares it with
 * the icon file. The test waits for the game's first readout before xdotool looks the window up by
 * title, then checks the size and three sample pixels. Run starts the outside tools and tells a
 * missing tool from a failing one.
 */
using System.Diagnostics;
using System.Globalization;
using Zindral.Engine;

namespace Zindral.Desktop.Tests;

/// <summary>The window carries the game's icon: xprop reads the icon the window manager gets.</summary>
public class WindowIconTests : IDisposable
{
    private readonly ZindralProcess zindral = new();

    [DisplayFact]
    public void TheWindowShowsTheGamesIcon()
    {
        using var game = zindral.Start("--scene", RenderCheckScene.Name);
        Assert.True(game.WaitForLine(InputReadout.LogPrefix, TimeSpan.FromSeconds(20)), game.Log);
        var window = Run("xdotool", "search", "--sync", "--name", ZindralGame.Title);
        if (window == null) return; // no xdotool: the CI script installs it
        var property = Run("xprop", "-id", window.Trim().Split('\n')[0], "-notype", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
        if (property == null) return; // no xprop: the CI script installs it
        // The list holds width, height and then one ARGB number per pixel, row by row. In an icon
        // 128 wide, pixel (64, 64) is entry 2 + 64 * 128 + 64 = 8258.
        var values = property[(property.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries);
        var icon = PngImage.Load(AssetPaths.Combine("icons", SdlWindowIcon.IconFile));
        Assert.Equal((icon.Width, icon.Height), (int.Parse(values[0], CultureInfo.InvariantCulture), int.Parse(values[1], CultureInfo.InvariantCulture)));
        foreach (var (x, y) in new[] { (64, 64), (30, 90), (100, 20) })
        {
            var argb = uint.Parse(values[2 + y * icon.Width + x], CultureInfo.InvariantCulture);
            // Alpha sits in the top byte and is left out, because PngImage gives RGB alone.
            var shown = ((int)(argb >> 16) & 0xff, (int)(argb >> 8) & 0xff, (int)argb & 0xff);
            Assert.True(PngImage.Distance(icon[x, y], shown) < 8, $"pixel {x},{y}: icon {icon[x, y]}, window {shown}");
        }
    }

    /// <summary>
    /// Returns null when the tool cannot be started, which ends the test early; a tool that starts
    /// but exits with an error fails the test.
    /// </summary>
    private static string? Run(string tool, params string[] args)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(start)!;
            // Output is read to its end before the wait, since a child blocked on a full pipe
            // would not exit.
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit(30000);
            Assert.True(process.ExitCode == 0, $"{tool} {string.Join(' ', args)}: {process.StandardError.ReadToEnd()}");
            return output;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public void Dispose() => zindral.Dispose();
}
