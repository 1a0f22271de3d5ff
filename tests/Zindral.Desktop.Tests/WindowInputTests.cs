using System.Diagnostics;

namespace Zindral.Desktop.Tests;

/// <summary>
/// Real devices into the engine: xdotool presses keys and the mouse on the running window and
/// resizes it; the renderer check scene logs what the engine's input then holds.
/// </summary>
public class WindowInputTests : IDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(20);
    private readonly ZindralProcess zindral = new();

    [DisplayFact]
    public void KeysMouseAndWindowSizeReachTheEngine()
    {
        if (!XdotoolAvailable()) return;
        using var game = zindral.Start("--scene", RenderCheckScene.Name);
        Assert.True(game.WaitForLine(InputReadout.LogPrefix + "keys; buttons; pointer", Wait), game.Log);
        var window = Xdotool("search", "--sync", "--name", ZindralGame.Title).Trim().Split('\n')[0];

        Xdotool("windowfocus", "--sync", window);
        Xdotool("mousemove", "--window", window, "200", "150");
        Assert.True(game.WaitForLine("pointer 200,150 up", Wait), game.Log);

        // Held for a moment: the readout shows the key and the button held.
        Xdotool("keydown", "space", "sleep", "0.3");
        Assert.True(game.WaitForLine("keys Space;", Wait), game.Log);
        Xdotool("keyup", "space", "mousedown", "1", "sleep", "0.3");
        Assert.True(game.WaitForLine("keys; buttons; pointer 200,150 down", Wait), game.Log);
        Xdotool("mouseup", "1");

        Xdotool("windowsize", window, "800", "600");
        Assert.True(game.WaitForLine("screen 800x600", Wait), game.Log);
    }

    [DisplayFact]
    public void AClickAndAKeyTapShorterThanAFrameStillReachTheEngine()
    {
        if (!XdotoolAvailable()) return;
        using var game = zindral.Start("--scene", RenderCheckScene.Name);
        Assert.True(game.WaitForLine(InputReadout.LogPrefix + "keys; buttons; pointer", Wait), game.Log);
        var window = Xdotool("search", "--sync", "--name", ZindralGame.Title).Trim().Split('\n')[0];

        Xdotool("windowfocus", "--sync", window);
        Xdotool("mousemove", "--window", window, "300", "200");
        Assert.True(game.WaitForLine("pointer 300,200 up", Wait), game.Log);
        // Press and release go out back to back, inside one frame.
        Xdotool("key", "space");
        Assert.True(game.WaitForLine("keys Space;", Wait), game.Log);
        Xdotool("click", "1");
        Assert.True(game.WaitForLine("pointer 300,200 down", Wait), game.Log);
        Assert.True(game.WaitForLine("keys; buttons; pointer 300,200 up", Wait), game.Log);
    }

    /// <summary>A drag (what the on-screen joystick needs): the pointer keeps moving while the button is held.</summary>
    [DisplayFact]
    public void ThePointerMovesWhileTheButtonIsHeld()
    {
        if (!XdotoolAvailable()) return;
        using var game = zindral.Start("--scene", RenderCheckScene.Name);
        Assert.True(game.WaitForLine(InputReadout.LogPrefix + "keys; buttons; pointer", Wait), game.Log);
        var window = Xdotool("search", "--sync", "--name", ZindralGame.Title).Trim().Split('\n')[0];

        Xdotool("windowfocus", "--sync", window);
        Xdotool("mousemove", "--window", window, "150", "570", "mousedown", "1");
        Assert.True(game.WaitForLine("pointer 150,570 down", Wait), game.Log);
        Xdotool("mousemove", "--window", window, "230", "560");
        Assert.True(game.WaitForLine("pointer 230,560 down", Wait), game.Log);
        Xdotool("mouseup", "1");
        Assert.True(game.WaitForLine("pointer 230,560 up", Wait), game.Log);
    }

    private static bool XdotoolAvailable()
    {
        try
        {
            Xdotool("version");
            return true;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Without xdotool there is no way to press keys on the window; the CI script installs it.
            return false;
        }
    }

    private static string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        var error = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(30000)) process.Kill();
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {error}");
        return output;
    }

    public void Dispose() => zindral.Dispose();
}
