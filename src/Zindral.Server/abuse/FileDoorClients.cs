/*
 * Supplies the HTTP and FTP clients used to load and probe the file server, each bound to a source
 * address so that the server sees different peers on one machine. ConnectAsync opens a raw TCP
 * socket and carries the FTP login, while Http builds a client whose connections bind the same way
 * for downloads and uploads. Expected network failures become results (null, false or 0) instead
 * of exceptions, so callers can count them and go on.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Zindral.Server.Abuse;

/// <summary>Plain sockets on the file server's doors, bound to a chosen loopback address.</summary>
internal static class FileDoorClients
{
    public static readonly IPAddress Attacker = IPAddress.Parse("127.0.0.1");
    public static readonly IPAddress Player = IPAddress.Parse("127.0.0.2");

    public static async Task<Socket?> ConnectAsync(IPAddress from, int port, CancellationToken cancellationToken)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(from, 0));
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
            // The attempt ends at the caller's cancellation or after 2 seconds, whichever comes
            // first. Both give null, just like a refused connection.
            timeout.CancelAfter(TimeSpan.FromSeconds(2));
            await socket.ConnectAsync(IPAddress.Loopback, port, timeout.Token);
            return socket;
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException)
        {
            socket.Dispose();
            return null;
        }
    }

    public static HttpClient Http(IPAddress from, TimeSpan timeout) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancellationToken) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(context.DnsEndPoint.Host, context.DnsEndPoint.Port, cancellationToken);
                // The stream owns the socket, so closing the pooled connection closes the socket
                // too. Until this point the catch block has to dispose it.
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    }) { Timeout = timeout };

    /// <summary>A GET that must bring back <paramref name="expected"/> within <paramref name="within"/>.</summary>
    public static async Task<bool> GetIsServedAsync(string url, Func<byte[], bool> expected, TimeSpan within)
    {
        // The client may run one second past the limit, so the stopwatch decides: with a 2 second
        // limit, a reply after 2.4 seconds is read in full and judged late, and at 3 seconds the
        // request is cancelled.
        using var http = Http(Player, within + TimeSpan.FromSeconds(1));
        var watch = Stopwatch.StartNew();
        try
        {
            using var response = await http.GetAsync(url);
            var body = await response.Content.ReadAsByteArrayAsync();
            return response.StatusCode == HttpStatusCode.OK && expected(body) && watch.Elapsed <= within;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Returns the status code even for a refusal; null means that no complete answer came, whether
    /// through a failure, a timeout or cancellation.
    /// </summary>
    public static async Task<HttpStatusCode?> UploadAsync(HttpClient http, string levelsNewUrl, string name, byte[] body, CancellationToken cancellationToken,
        string? sessionToken = null)
    {
        using var form = new MultipartFormDataContent
        {
            { new ByteArrayContent(body), "levelData", name },
            { new StringContent(name), "levelName" },
        };
        if (sessionToken != null) form.Add(new StringContent(sessionToken), FileServer.LevelUploadHandler.TokenPart);
        try
        {
            using var response = await http.PostAsync(levelsNewUrl + "Upload.php", form, cancellationToken);
            return response.StatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return null;
        }
    }

    /// <summary>Logs in over FTP; the reply code of PASS (0 when the door did not answer).</summary>
    public static async Task<int> FtpLoginAsync(IPAddress from, int port, string user, string password, string? thenSend = null)
    {
        using var socket = await ConnectAsync(from, port, CancellationToken.None);
        if (socket == null) return 0;
        await using var stream = new NetworkStream(socket);
        using var reader = new StreamReader(stream, Encoding.ASCII);
        await using var writer = new StreamWriter(stream, Encoding.ASCII) { NewLine = "\r\n", AutoFlush = true };
        // Reads up to the last line of one reply. In a multi-line reply "230-Welcome" has a dash
        // after the code and is skipped, while "230 Done" has a space and yields 230. The 3
        // seconds apply to each line, and a closed connection yields 0.
        async Task<int> Reply()
        {
            while (true)
            {
                var line = await reader.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(3));
                if (line == null) return 0;
                if (line.Length >= 4 && char.IsDigit(line[0]) && line[3] == ' ') return int.Parse(line[..3], System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        try
        {
            if (await Reply() != 220) return 0;
            await writer.WriteLineAsync("USER " + user);
            // The reply to USER is read without being judged, so that the next one read belongs to
            // PASS.
            await Reply();
            await writer.WriteLineAsync("PASS " + password);
            var code = await Reply();
            // The extra command goes out only after a successful login; otherwise the caller gets
            // the code of PASS.
            if (thenSend == null || code != 230) return code;
            await writer.WriteLineAsync(thenSend);
            return await Reply();
        }
        catch (Exception e) when (e is IOException or TimeoutException or SocketException)
        {
            return 0;
        }
    }
}
