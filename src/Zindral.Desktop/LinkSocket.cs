using System.Net.Sockets;
using System.Text;
using Zindral.Engine;
using Zindral.Game.Online;

namespace Zindral.Desktop;

/// <summary>
/// Hands links to the running game: the window listens on a Unix socket in the user's runtime
/// directory ($XDG_RUNTIME_DIR/zindral/links.sock, a folder only the user can open), and a second
/// "zindral open LINK" sends its link there instead of starting another game. Each connection
/// carries one link of at most <see cref="MaxLinkBytes"/> bytes; the window takes it into
/// <see cref="LinkInbox"/>, which the menu scene reads on the main thread.
/// </summary>
public sealed class LinkSocket : IDisposable
{
    public const string FolderName = "zindral";
    public const string FileName = "links.sock";
    public const int MaxLinkBytes = 8192;
    private static readonly TimeSpan sendTimeout = TimeSpan.FromSeconds(2);

    private readonly Socket listener;
    private readonly string path;
    private readonly Thread thread;
    private volatile bool stopping;

    private LinkSocket(Socket listener, string path)
    {
        this.listener = listener;
        this.path = path;
        thread = new Thread(Accept) { IsBackground = true, Name = "zindral links" };
        thread.Start();
    }

    /// <summary>The socket's path: the user's runtime directory, else a folder of the user's own under the temporary directory.</summary>
    public static string DefaultPath()
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var folder = !string.IsNullOrEmpty(runtime)
            ? Path.Combine(runtime, FolderName)
            : Path.Combine(Path.GetTempPath(), FolderName + "-" + Environment.UserName);
        return Path.Combine(folder, FileName);
    }

    /// <summary>Sends a link to a running game; false when none listens.</summary>
    public static bool TrySend(string link, string? socketPath = null)
    {
        var target = socketPath ?? DefaultPath();
        if (!File.Exists(target)) return false;
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = (int)sendTimeout.TotalMilliseconds;
            var connect = socket.ConnectAsync(new UnixDomainSocketEndPoint(target));
            if (!connect.Wait(sendTimeout)) return false;
            var bytes = Encoding.UTF8.GetBytes(link);
            socket.Send(bytes.AsSpan(0, Math.Min(bytes.Length, MaxLinkBytes)));
            socket.Shutdown(SocketShutdown.Send);
            return true;
        }
        catch (Exception e) when (e is SocketException or IOException or AggregateException)
        {
            return false; // a socket left by a game that is gone
        }
    }

    /// <summary>Listens for links; null (logged) when another game already listens or the socket can't be made.</summary>
    public static LinkSocket? TryListen(string? socketPath = null)
    {
        var target = socketPath ?? DefaultPath();
        try
        {
            var folder = Path.GetDirectoryName(target)!;
            Directory.CreateDirectory(folder);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (File.Exists(target))
            {
                if (TrySend("", target))
                {
                    Log.Warning($"another game already takes links at {target}");
                    return null;
                }
                File.Delete(target); // left by a game that stopped without removing it
            }
            var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(target));
            socket.Listen(4);
            Log.Info($"links are taken at {target}");
            return new LinkSocket(socket, target);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"links can't be taken at {target}: {e.Message}");
            return null;
        }
    }

    private void Accept()
    {
        var buffer = new byte[MaxLinkBytes];
        while (!stopping)
        {
            try
            {
                using var client = listener.Accept();
                client.ReceiveTimeout = (int)sendTimeout.TotalMilliseconds;
                var length = 0;
                int read;
                while (length < buffer.Length && (read = client.Receive(buffer, length, buffer.Length - length, SocketFlags.None)) > 0) length += read;
                var link = Encoding.UTF8.GetString(buffer, 0, length).Trim();
                if (link.Length == 0) continue; // a probe of whether this game listens
                Log.Info($"link handed over by another zindral: {link}");
                LinkInbox.Post(link);
            }
            catch (SocketException) when (stopping)
            {
                return;
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (stopping) return;
                Log.Warning($"a link could not be taken: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        listener.Dispose();
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
    }
}
