using System.Diagnostics;

namespace Zindral.Desktop.Tests;

/// <summary>
/// Runs the built executable as a child process, with its own config and data directories and with
/// OpenAL's null driver (sound works without a device), and collects what it printed.
/// </summary>
public sealed class ZindralProcess : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static bool DisplayAvailable => !string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY"));

    public ZindralProcess()
    {
        Home = Directory.CreateTempSubdirectory("zindral-desktop-test-").FullName;
    }

    /// <summary>A scratch directory: the child's XDG config and data homes live under it.</summary>
    public string Home { get; }
    public Dictionary<string, string?> Environment { get; } = new() { ["ALSOFT_DRIVERS"] = "null" };

    public string PathIn(string name) => System.IO.Path.Combine(Home, name);

    public Result Run(params string[] args)
    {
        var exe = System.IO.Path.Combine(AppContext.BaseDirectory, "zindral.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Home,
        };
        start.ArgumentList.Add(exe);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_CONFIG_HOME"] = PathIn("config");
        start.Environment["XDG_DATA_HOME"] = PathIn("data");
        foreach (var (key, value) in Environment)
        {
            if (value == null) start.Environment.Remove(key);
            else start.Environment[key] = value;
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"zindral {string.Join(' ', args)} did not exit within {Timeout.TotalSeconds} s; stderr: {stderr.Result}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    public void Dispose()
    {
        try { Directory.Delete(Home, recursive: true); }
        catch (IOException) { }
    }

    public sealed record Result(int ExitCode, string Out, string Error)
    {
        public override string ToString() => $"exit {ExitCode}\nstdout: {Out}\nstderr: {Error}";
    }
}
