/*
 * Opens TCP connections to loopback ports from a source address the caller picks, which lets tests
 * appear to the server as separate clients. HoldIdleAsync keeps silent connections, GetAsync sends
 * one HTTP request, and FtpSession talks over one FTP control connection. In an FtpSession each
 * command must be followed by reading its reply, since replies are matched to commands by order
 * alone.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zindral.Server.Tests.Hostile;

/// <summary>Plain sockets for attacks and for a legitimate client from its own loopback address.</summary>
public static class RawClients
{
    /// <summary>Opens <paramref name="count"/> connections from <paramref name="from"/> that send nothing; refused ones are skipped.</summary>
    public static async Task<List<Socket>> HoldIdleAsync(IPAddress from, int port, int count)
    {
        // The caller owns the returned sockets and must dispose them. The list may be shorter than
        // count.
        var held = new List<Socket>();
        for (var i = 0; i < count; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                // Binding before connecting fixes the source address; port 0 leaves the source
                // port to the system.
                socket.Bind(new IPEndPoint(from, 0));
                // A server that has stopped accepting may leave a connect hanging, so each attempt
                // gets at most two seconds.
                await socket.ConnectAsync(IPAddress.Loopback, port).WaitAsync(TimeSpan.FromSeconds(2));
                held.Add(socket);
            }
            catch (Exception e) when (e is SocketException or TimeoutException)
            {
                socket.Dispose();
            }
        }
        return held;
    }

    /// <summary>A GET as a client at <paramref name="from"/> would send it: status line and body.</summary>
    public static async Task<(int Status, byte[] Body)> GetAsync(IPAddress from, int port, string path, TimeSpan timeout)
    {
        using var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(IPAddress.Loopback, port, cancellationToken);
                // Ownership passes to the stream, so closing the HTTP connection also closes the
                // socket.
                return new NetworkStream(socket, ownsSocket: true);
            },
        };
        using var http = new HttpClient(handler) { Timeout = timeout };
        var response = await http.GetAsync($"http://127.0.0.1:{port}{path}");
        return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>One FTP control session: send a line, read the reply's first line.</summary>
    public sealed class FtpSession : IDisposable
    {
        private readonly TcpClient client;
        private readonly StreamReader reader;
        private readonly StreamWriter writer;

        private FtpSession(TcpClient client)
        {
            this.client = client;
            var stream = client.GetStream();
            reader = new StreamReader(stream, Encoding.ASCII);
            // AutoFlush sends each command at once; without it the session would wait for a reply
            // to a line still in the buffer. FTP ends its lines with CR LF.
            writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
        }

        public static async Task<FtpSession> OpenAsync(int port, IPAddress? from = null)
        {
            var client = new TcpClient(new IPEndPoint(from ?? IPAddress.Loopback, 0));
            await client.ConnectAsync(IPAddress.Loopback, port);
            var session = new FtpSession(client);
            // Takes the server's greeting off the stream; left there, it would be read as the
            // answer to the first command and shift every later reply by one.
            await session.ReadReplyAsync();
            return session;
        }

        public async Task<string> SendAsync(string line)
        {
            await writer.WriteLineAsync(line);
            return await ReadReplyAsync();
        }

        /// <summary>The reply's last line (multi-line replies end with "NNN "); empty when the server closed.</summary>
        public async Task<string> ReadReplyAsync()
        {
            while (true)
            {
                var line = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
                if (line == null) return "";
                // Skips the inner lines of a longer reply: "230-Welcome" has a hyphen after the
                // code and is passed over, while "230 Done" has a space and is returned.
                if (line.Length >= 4 && char.IsDigit(line[0]) && line[3] == ' ') return line;
            }
        }

        public async Task<string> LoginAsync(string user, string password)
        {
            // The answer to USER is read but dropped, so the caller sees only the answer to PASS,
            // or an empty string if the server has hung up by then.
            await SendAsync("USER " + user);
            return await SendAsync("PASS " + password);
        }

        public void Dispose() => client.Dispose();
    }
}
