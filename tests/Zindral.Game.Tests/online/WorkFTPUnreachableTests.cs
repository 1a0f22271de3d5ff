/*
 * Covers transfers that find no server, and the exact bytes of an upload request. The failure
 * tests use a port whose listener has been stopped, so connections are refused. The request test
 * points WorkFTP at its own socket, which reads one whole request, answers 200 and hands the text
 * back for inspection.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Zindral.Game.Online;
using static Zindral.Game.Online.TransferState.Status;

namespace Zindral.Game.Tests.Online;

/// <summary>Transfers against addresses where no file server answers, or a bare socket that records the request.</summary>
public class WorkFTPUnreachableTests() : OnlineSceneTestBase(Unreachable)
{
    /// <summary>
    /// Static because it is passed to the base constructor, where instance members cannot be used
    /// yet.
    /// </summary>
    private static readonly OnlineSettings Unreachable = Settings(ClosedPort());

    private static OnlineSettings Settings(int port) => new()
    {
        UrlFtp = $"ftp://127.0.0.1:{port}/",
        FtpUser = "u",
        FtpPassword = "p",
        ServerUrlNew = $"http://127.0.0.1:{port}/Levels/New/",
        ServerUrl = $"http://127.0.0.1:{port}/Levels/New/",
    };

    [Fact]
    public void WithNoServerTransfersEndInErrorAndTheExistenceCheckSaysYes()
    {
        File.WriteAllBytes(LevelsDirectory + "Castle.lvl", LevelBytes("{}"));
        var up = new Reports();
        var down = new Reports();
        // Null means that the check has not answered yet, which the wait below relies on.
        bool? exists = null;
        Work.StartRoutine(Work.Upload("Castle", up.Report));
        Work.DownloadFile("42_Castle.txt", LevelsDirectory + "temp_level", down.Report);
        Work.StartRoutine(Work.CheckTxtFileExists("42_Castle.txt", e => exists = e));
        RunFramesUntil(() => up.Finished && down.Finished && exists != null);

        // The existence check answers true when the server cannot be reached, so a caller cannot
        // take true as proof that the file is there.
        Assert.Equal((Error, Error, true), (up.Last, down.Last, exists!.Value));
        Assert.Contains(LogLines, l => l.StartsWith("UPLOAD ERROR: ") && l.Contains(" url: "));
        Assert.False(File.Exists(LevelsDirectory + "temp_level.lvl"));
    }

    [Fact]
    public void BlockingFtpOperationsRaiseAFailedConnection()
    {
        Assert.ThrowsAny<Exception>(() => Work.DownloadFile("42_Castle.txt", LevelsDirectory + "own.lvl"));
        Assert.ThrowsAny<Exception>(() => Work.DeleteFileFromFTP("42_Castle.txt"));
    }

    [Fact]
    public async Task TheUploadIsOneFormPostWithItsLengthAndNoWaitForContinue()
    {
        // Port 0 lets the system pick a free port, which is read back after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // The socket is served on another thread, because the test thread is busy running frames
        // until the upload has its answer.
        var received = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            var buffer = new MemoryStream();
            var chunk = new byte[65536];
            // Reads up to the blank line that ends the headers. Latin-1 turns each byte into one
            // character, so positions in the text are also byte offsets.
            while (!Encoding.Latin1.GetString(buffer.ToArray()).Contains("\r\n\r\n"))
                buffer.Write(chunk, 0, await stream.ReadAsync(chunk));
            var head = Encoding.Latin1.GetString(buffer.ToArray());
            // "Content-Length:" is 15 characters long, so the slice leaves just the number.
            var length = int.Parse(head.Split("\r\n").First(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))[15..].Trim());
            // The body starts after the four characters of the blank line. A single read may bring
            // only part of it, so reading goes on until header and body lengths are reached.
            var bodyStart = head.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4;
            while (buffer.Length < bodyStart + length) buffer.Write(chunk, 0, await stream.ReadAsync(chunk));
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"u8.ToArray());
            return Encoding.UTF8.GetString(buffer.ToArray());
        });

        // Must come before the upload starts, since the constructor configured the closed port.
        Work.Configure(Settings(port));
        File.WriteAllBytes(LevelsDirectory + "Castle.lvl", LevelBytes("{}"));
        var up = new Reports();
        Work.StartRoutine(Work.Upload("Castle", up.Report));
        RunFramesUntil(() => up.Finished);

        var request = await received;
        Assert.Equal(Completed, up.Last);
        Assert.StartsWith("POST /Levels/New/Upload.php HTTP/1.1\r\n", request);
        Assert.Contains("Content-Length:", request);
        Assert.DoesNotContain("Transfer-Encoding", request, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Expect:", request, StringComparison.OrdinalIgnoreCase);
        // the file part, then the name field
        var parts = request.Split("\r\n--");
        // Splitting at the line break and dashes before each boundary leaves the headers in part
        // 0, so a found file part has an index above 0. The name part then ends exactly with its
        // value.
        var file = Array.FindIndex(parts, p => p.Contains("name=\"levelData\"; filename=\"42_Castle.lvl\""));
        var name = Array.FindIndex(parts, p => p.Contains("name=\"levelName\""));
        Assert.True(file > 0 && name == file + 1, request);
        Assert.Contains("Content-Type: text/plain", parts[file]);
        Assert.EndsWith("\r\n\r\n42_Castle.lvl", parts[name]);
    }

    /// <summary>
    /// Binds to a free port and releases it again, which gives an address with no listener of this
    /// test behind it.
    /// </summary>
    private static int ClosedPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
