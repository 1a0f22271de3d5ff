/*
 * Runs the server as a separate process with its own secrets and directories, so that a bench can
 * load it and measure it from outside. StartAsync is the way in: it launches the child, learns the
 * chosen ports from its standard output, then registers three users over HTTP and keeps their
 * session tokens. The ports and tokens are set only when StartAsync has returned. DisposeAsync
 * kills the child and deletes both directories.
 */
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace Zindral.Server.Abuse;

/// <summary>
/// `zindral-server serve` started as a child process for the abuse bench: fresh secrets, a
/// temporary root, any free ports, optionally a lowered descriptor limit; its memory is read
/// from /proc.
/// </summary>
internal sealed partial class ServedServer : IAsyncDisposable
{
    private readonly Process process;
    /// <summary>
    /// Completed from the output reader's callback. Without asynchronous continuations, the rest of
    /// StartAsync could run inside that callback and hold up the reading of further output.
    /// </summary>
    private readonly TaskCompletionSource ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServedServer(Process process, string root)
    {
        this.process = process;
        Root = root;
    }

    public string Root { get; }
    public string FtpUser => "levels";
    /// <summary>
    /// 12 random bytes become 24 hex digits, new for each instance.
    /// </summary>
    public string FtpPassword { get; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
    public string AppKey { get; } = Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
    public int HttpPort { get; private set; }
    public int FtpPort { get; private set; }
    public int RoomPort { get; private set; }
    public bool HasExited => process.HasExited;
    /// <summary>
    /// A sibling of Root, not a folder inside it, so deleting Root leaves it behind and
    /// DisposeAsync removes it separately.
    /// </summary>
    private string CatalogDirectory => Root + "-catalog";
    /// <summary>
    /// Keyed by the user id the server returned, not by the loop counter; asking for an id that was
    /// not registered throws KeyNotFoundException.
    /// </summary>
    private readonly Dictionary<int, string> tokens = [];

    /// <summary>The catalog session of user <paramref name="user"/> (1 to 3), which uploads under "user_" need.</summary>
    public string Token(int user) => tokens[user];

    /// <summary>Users 1 to 3 of the fresh catalog, so that uploads as those creators are signed as a client's would be.</summary>
    private async Task RegisterUploadersAsync()
    {
        using var http = new HttpClient();
        for (var user = 1; user <= 3; user++)
        {
            // The random password is not kept, since the session token in the answer is enough to
            // act as that user.
            var answer = await http.PostAsync($"http://127.0.0.1:{HttpPort}/api/users",
                new StringContent($"{{\"name\":\"uploader{user}\",\"password\":\"{Convert.ToHexString(RandomNumberGenerator.GetBytes(8))}\"}}",
                    System.Text.Encoding.UTF8, "application/json"));
            answer.EnsureSuccessStatusCode();
            using var session = System.Text.Json.JsonDocument.Parse(await answer.Content.ReadAsStringAsync());
            tokens[session.RootElement.GetProperty("userId").GetInt32()] = session.RootElement.GetProperty("token").GetString()!;
        }
    }

    public static async Task<ServedServer> StartAsync(int descriptorLimit)
    {
        var root = Path.Combine(Path.GetTempPath(), "zindral-abuse-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "New"));
        // Without prlimit the server is started directly and descriptorLimit has no effect.
        var start = new ProcessStartInfo(File.Exists("/usr/bin/prlimit") ? "/usr/bin/prlimit" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (start.FileName != "dotnet")
        {
            // Soft and hard limit get the same value, for example 256:256, so an unprivileged
            // child can't raise its soft limit again. prlimit then replaces itself with dotnet, so
            // the process id stays that of the server.
            start.ArgumentList.Add($"--nofile={descriptorLimit}:{descriptorLimit}");
            start.ArgumentList.Add("dotnet");
        }
        foreach (var a in (string[])[typeof(ServedServer).Assembly.Location, "serve", "--root", root,
                     "--http", "http://127.0.0.1:0", "--ftp-port", "0", "--room-port", "0"])
            start.ArgumentList.Add(a);
        var server = new ServedServer(new Process { StartInfo = start }, root);
        // The instance must exist before this point because its initializers generate the secrets.
        // The Process holds this same start object, so variables added before Start still reach
        // the child.
        start.Environment["ZINDRAL_FTP_USER"] = server.FtpUser;
        start.Environment["ZINDRAL_FTP_PASSWORD"] = server.FtpPassword;
        start.Environment["Rooms__AppKey"] = server.AppKey;
        start.Environment["ZINDRAL_CATALOG_DATA"] = server.CatalogDirectory;
        start.Environment["ZINDRAL_CATALOG_STORE"] = "sqlite";
        start.Environment["Logging__LogLevel__Default"] = "Error";
        server.process.OutputDataReceived += (_, e) => server.Read(e.Data);
        // Error output is thrown away but must still be read: a full pipe would block the child.
        server.process.ErrorDataReceived += (_, _) => { };
        server.process.Start();
        server.process.BeginOutputReadLine();
        server.process.BeginErrorReadLine();
        // Throws TimeoutException when the rooms line has not appeared after 30 seconds, also when
        // the child has already exited.
        await server.ready.Task.WaitAsync(TimeSpan.FromSeconds(30));
        await server.RegisterUploadersAsync();
        return server;
    }

    private void Read(string? line)
    {
        // The process class reports the end of the output as a null line.
        if (line == null) return;
        if (FilesLine().Match(line) is { Success: true } files)
        {
            HttpPort = int.Parse(files.Groups[1].Value, CultureInfo.InvariantCulture);
            FtpPort = int.Parse(files.Groups[2].Value, CultureInfo.InvariantCulture);
        }
        // Only this line completes the start, so the line with the HTTP and FTP ports has to be
        // printed before it: user registration uses HttpPort right afterwards.
        if (RoomsLine().Match(line) is { Success: true } rooms)
        {
            RoomPort = int.Parse(rooms.Groups[1].Value, CultureInfo.InvariantCulture);
            ready.TrySetResult();
        }
    }

    /// <summary>Resident memory of the server process in MiB (0 where /proc is missing).</summary>
    public double MemoryMiB()
    {
        try
        {
            // The kernel reports kB: "VmRSS:   204800 kB" is cut after the colon, trimmed and
            // split to 204800, which gives 200.0 MiB. A status without that line also yields 0.
            foreach (var line in File.ReadLines($"/proc/{process.Id}/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (IOException)
        {
        }
        return 0;
    }

    public async ValueTask DisposeAsync()
    {
        if (!process.HasExited)
        {
            // The child must be gone before its directories are deleted, or it could still be
            // writing into them.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        process.Dispose();
        Directory.Delete(Root, recursive: true);
        if (Directory.Exists(CatalogDirectory)) Directory.Delete(CatalogDirectory, recursive: true);
    }

    /// <summary>
    /// Both URLs must stand on one output line, because Read sees one line at a time. Group 1 is
    /// the HTTP port and group 2 the FTP port; the FTP part before the port may hold no colon.
    /// </summary>
    [GeneratedRegex(@"levels: http://127\.0\.0\.1:(\d+)/Levels/New/.*?ftp: ftp://[^:]+:(\d+)/")]
    private static partial Regex FilesLine();

    [GeneratedRegex(@"rooms: udp://[^:]+:(\d+)")]
    private static partial Regex RoomsLine();
}
