/*
 * Runs the server in a child process and learns its ports from what it prints. StartAsync prepares
 * folder, arguments and environment, then WaitForStartAsync starts the process and waits for the
 * line that names both addresses. Collect receives each line of both output streams, keeps it for
 * Output and completes the wait when ReadyLine matches. The ports are 0 until then, so callers get
 * the instance only after the wait has succeeded. DisposeAsync ends the process and deletes its
 * folders.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Zindral.Server.Tests.Hostile;

/// <summary>
/// The real `zindral-server serve` as a child process on 127.0.0.1 (any free ports), optionally at a
/// lowered descriptor limit, with fresh FTP accounts and room key in its environment.
/// </summary>
public sealed partial class ServerProcess : IAsyncDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(20);

    private readonly Process process;
    /// <summary>
    /// Filled from the output callbacks and read by tests, so each access takes a lock on the list
    /// itself.
    /// </summary>
    private readonly List<string> output = new();

    private ServerProcess(Process process, string root)
    {
        this.process = process;
        Root = root;
    }

    public string Root { get; }
    public int HttpPort { get; private set; }
    public int FtpPort { get; private set; }
    public string FtpUser => "levels";
    /// <summary>
    /// Set once per instance, so the value placed in the child's environment is the one tests log
    /// in with. Twelve random bytes give 24 hex digits.
    /// </summary>
    public string FtpPassword { get; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
    public string LevelsNewUrl => $"http://127.0.0.1:{HttpPort}/Levels/New/";
    public bool HasExited => process.HasExited;

    /// <summary>What the server wrote so far (stdout and stderr).</summary>
    public string Output
    {
        get { lock (output) return string.Join('\n', output); }
    }

    public static async Task<ServerProcess> StartAsync(int? descriptorLimit = null, params string[] extraArguments)
    {
        var root = Path.Combine(Path.GetTempPath(), "zindral-serve-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var server = Path.Combine(AppContext.BaseDirectory, "zindral-server.dll");
        // With a limit the command becomes "prlimit --nofile=400:400 dotnet zindral-server.dll
        // serve ...", which sets the soft and hard limit before the server runs, so it cannot
        // raise its own.
        var start = new ProcessStartInfo(descriptorLimit is { } ? "prlimit" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (descriptorLimit is { } limit)
        {
            start.ArgumentList.Add($"--nofile={limit}:{limit}");
            start.ArgumentList.Add("dotnet");
        }
        foreach (var a in (string[])[server, "serve", "--root", root, "--http", "http://127.0.0.1:0", "--ftp-port", "0", .. extraArguments])
            start.ArgumentList.Add(a);
        // Built before the environment is filled because the credentials are its properties. The
        // start info is shared with the process, so entries added below still count until Start is
        // called.
        var child = new ServerProcess(new Process { StartInfo = start }, root);
        start.Environment["ZINDRAL_FTP_USER"] = child.FtpUser;
        start.Environment["ZINDRAL_FTP_PASSWORD"] = child.FtpPassword;
        start.Environment["Rooms__AppKey"] = "hostile-tests";
        // Kept beside the root and not inside it, which is why DisposeAsync deletes it separately.
        start.Environment["ZINDRAL_CATALOG_DATA"] = root + "-catalog";
        start.Environment["ZINDRAL_CATALOG_STORE"] = "sqlite";
        start.Environment["Logging__LogLevel__Default"] = "Warning";
        await child.WaitForStartAsync();
        return child;
    }

    private async Task WaitForStartAsync()
    {
        // Runs the waiting code on another thread, so it does not continue inside the output
        // callback that completes the task.
        var ready = new TaskCompletionSource<Match>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) => Collect(e.Data, ready);
        process.ErrorDataReceived += (_, e) => Collect(e.Data, ready);
        process.EnableRaisingEvents = true;
        // A server that dies early fails the start at once, with its output in the message,
        // instead of using up the timeout. Once the ready line has been seen, TrySetException has
        // no effect, so a later exit is harmless here.
        process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException("the server exited: " + Output));
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var match = await ready.Task.WaitAsync(StartTimeout);
        HttpPort = int.Parse(match.Groups[1].Value);
        FtpPort = int.Parse(match.Groups[2].Value);
    }

    private void Collect(string? line, TaskCompletionSource<Match> ready)
    {
        // The runtime passes null when a stream ends.
        if (line == null) return;
        lock (output) output.Add(line);
        // Tried on every line; TrySetResult ignores a second match.
        var match = ReadyLine().Match(line);
        if (match.Success) ready.TrySetResult(match);
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            // Kill returns before the process is gone, so its exit is awaited before the folders
            // it may still be using are deleted.
            await process.WaitForExitAsync();
        }
        process.Dispose();
        Directory.Delete(Root, recursive: true);
        if (Directory.Exists(Root + "-catalog")) Directory.Delete(Root + "-catalog", recursive: true);
    }

    [GeneratedRegex(@"levels: http://127\.0\.0\.1:(\d+)/Levels/New/.*?ftp: ftp://[^:]+:(\d+)/")]
    private static partial Regex ReadyLine();
}
