using System.Diagnostics;

namespace Zindral.Engine;

/// <summary>
/// Opens addresses with the desktop's opener (xdg-open on Linux, open on macOS, the shell on Windows).
/// The address is passed as a single argument, never through a shell, so no character in it can
/// become a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <param name="program">The opener to run; null picks the platform's.</param>
    public SystemUrlOpener(string? program = null)
    {
        Program = program ?? (OperatingSystem.IsMacOS() ? "open" : "xdg-open");
    }

    public string Program { get; }

    public bool Open(Uri url)
    {
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
            {
                start = new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
            }
            else
            {
                start = new ProcessStartInfo(Program) { UseShellExecute = false };
                start.ArgumentList.Add(url.AbsoluteUri);
            }
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning($"could not open {url.Scheme} address with {Program}: {e.Message}");
            return false;
        }
    }
}
