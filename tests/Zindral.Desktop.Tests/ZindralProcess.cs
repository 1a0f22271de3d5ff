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
        using var process = Process.Start(StartInfo(args))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"zindral {string.Join(' ', args)} did not exit within {Timeout.TotalSeconds} s; stderr: {stderr.Result}");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Starts the executable and keeps it running; its log lines (standard error) are collected as they come.</summary>
    public Running Start(params string[] args) => new(Process.Start(StartInfo(args))!);

    private ProcessStartInfo StartInfo(string[] args)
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
        return start;
    }

    public void Dispose()
    {
        try { Directory.Delete(Home, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A running child: wait for log lines, then stop it.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process process;
        private readonly List<string> lines = new();
        private readonly List<string> outputLines = new();

        internal Running(Process process)
        {
            this.process = process;
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (lines) lines.Add(e.Data);
            };
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (outputLines) outputLines.Add(e.Data);
            };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
        }

        public string Log
        {
            get { lock (lines) return string.Join('\n', lines); }
        }

        /// <summary>What it printed on standard output so far, one entry a line.</summary>
        public string[] OutputLines
        {
            get { lock (outputLines) return outputLines.ToArray(); }
        }

        public bool HasExited => process.HasExited;

        /// <summary>Waits for the child to end; its exit code, or null when the time runs out.</summary>
        public int? WaitForExit(TimeSpan timeout)
        {
            if (!process.WaitForExit(timeout)) return null;
            process.WaitForExit(); // drains the output readers
            return process.ExitCode;
        }

        /// <summary>Waits for a log line containing <paramref name="text"/>; false when the time runs out or the child exits first.</summary>
        public bool WaitForLine(string text, TimeSpan timeout)
        {
            var until = DateTime.UtcNow + timeout;
            while (DateTime.UtcNow < until)
            {
                lock (lines)
                    foreach (var line in lines)
                        if (line.Contains(text, StringComparison.Ordinal)) return true;
                if (process.HasExited) return false;
                Thread.Sleep(50);
            }
            return false;
        }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }

    public sealed record Result(int ExitCode, string Out, string Error)
    {
        public override string ToString() => $"exit {ExitCode}\nstdout: {Out}\nstderr: {Error}";
    }
}
