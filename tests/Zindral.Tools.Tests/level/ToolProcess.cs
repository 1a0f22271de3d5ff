/*
 * Launches the built tool as a separate process, for tests that need its raw output bytes or have
 * to kill it. Start returns the running process, which the caller must dispose; RunAsync builds on
 * it and waits for the end.
 */
using System.Diagnostics;

namespace Zindral.Tools.Tests.Level;

/// <summary>Starts the real zindral-tools executable (the build output beside the tests).</summary>
internal static class ToolProcess
{
    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The dotnet host takes the assembly to run as its first argument, so this must precede
        // the tool's own.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "zindral-tools.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info) ?? throw new InvalidOperationException("zindral-tools did not start");
    }

    /// <summary>Runs to the end and returns the exit code, stdout as bytes and stderr as text.</summary>
    public static async Task<(int exit, byte[] stdout, string stderr)> RunAsync(params string[] args)
    {
        using var process = Start(args);
        using var stdout = new MemoryStream();
        // Both streams are read while the process runs, because a child blocks once a pipe nobody
        // reads is full.
        var copy = process.StandardOutput.BaseStream.CopyToAsync(stdout);
        var stderr = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
        await copy;
        return (process.ExitCode, stdout.ToArray(), await stderr);
    }

    /// <summary>
    /// Prefers the dotnet host running the tests, then a non-empty DOTNET_HOST_PATH, then whatever
    /// "dotnet" the search path finds.
    /// </summary>
    private static string DotnetHost()
    {
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }
}
