/*
 * Runs HttpRequest against a real loopback server: progress, failures, form posts, routines,
 * aborts and limits. A test sends a request and then calls host.RunUntil, which keeps the engine
 * going until a condition holds or the time limit passes; completion callbacks arrive during that
 * call. The server is one fixture shared by the class, so its Files, Received and slow gate
 * outlive a single test, while the host and the temp folder are new for each.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using Zindral.Engine;
using Zindral.Engine.Testing;

namespace Zindral.Engine.Tests.Http;

public class HttpRequestTests : IClassFixture<TestHttpServer>, IDisposable
{
    /// <summary>
    /// An upper limit, not a delay: a wait ends as soon as its condition holds, so only a failing
    /// test takes this long.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly TestHttpServer server;
    private readonly EngineTestHost host = new();
    private readonly string dir = Directory.CreateTempSubdirectory("zindral-http-").FullName;

    public HttpRequestTests(TestHttpServer server)
    {
        this.server = server;
        // An earlier test's Dispose has already opened the shared gate. Without a new one, /slow
        // would send both halves without pausing and the half-way checks could not hold.
        server.ResetSlowGate();
    }

    public void Dispose()
    {
        host.Dispose();
        // Frees a handler that still waits on the gate. TrySetResult is needed because a test may
        // have opened it already, and SetResult would then throw.
        server.SlowGate.TrySetResult();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Puts known old content at the destination, so a test can tell a replaced file from an
    /// untouched one.
    /// </summary>
    private string Target()
    {
        var path = Path.Combine(dir, "temp_level.lvl");
        File.WriteAllText(path, "old level");
        return path;
    }

    /// <summary>
    /// The folder starts empty and gets only the target, so any further name is a leftover of the
    /// download.
    /// </summary>
    private string[] FilesBesideTarget() => Directory.GetFiles(dir).Select(Path.GetFileName).ToArray()!;

    private static string RefusedUrl()
    {
        // A port that was free a moment ago: nothing listens there.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose; the real number can be read only after Start.
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/files/x.lvl";
    }

    [Fact]
    public void ADownloadReportsProgressAndReplacesTheFileOnlyWhenComplete()
    {
        var target = Target();
        var mainThread = Environment.CurrentManagedThreadId;
        var completions = new List<int>();
        var request = HttpRequest.GetFile(server.BaseUrl + "/slow", target);
        request.Completed += _ => completions.Add(Environment.CurrentManagedThreadId);
        request.Send();

        Assert.True(host.RunUntil(() => request.DownloadProgress >= 0.5f, Patience));
        // The server has sent 1000 of the 2000 bytes it announced and now waits at the gate, so
        // progress rests at exactly 0.5 and can be compared without a tolerance.
        Assert.Equal(0.5f, request.DownloadProgress);
        Assert.Equal(HttpRequestState.Running, request.State);
        Assert.Equal("old level", File.ReadAllText(target)); // half an answer changes nothing

        server.SlowGate.SetResult();
        Assert.True(host.RunUntil(() => request.IsDone, Patience));
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(2000, new FileInfo(target).Length);
        Assert.Equal(1f, request.Progress);
        // A single entry with this thread's id proves two things: Completed was raised once, and
        // on the thread that runs the engine rather than on a network thread.
        Assert.Equal([mainThread], completions);
        Assert.Equal(["temp_level.lvl"], FilesBesideTarget());
    }

    /// <summary>
    /// Columns are path, response code and whether it counts as a network error. /cut keeps 200
    /// because the head arrived before the connection broke; a refused connection has no answer,
    /// hence 0. The word refused is a marker that the test swaps for RefusedUrl().
    /// </summary>
    public static TheoryData<string, int, bool> Failures => new()
    {
        { "/files/missing.lvl", 404, false },
        { "/cut", 200, true },
        { "refused", 0, true },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedDownloadLeavesTheFileAsItWas(string path, int code, bool networkError)
    {
        var target = Target();
        var url = path == "refused" ? RefusedUrl() : server.BaseUrl + path;
        var completions = 0;
        var request = HttpRequest.GetFile(url, target);
        request.Completed += _ => completions++;
        request.Send();

        Assert.True(host.RunUntil(() => request.IsDone, Patience));
        Assert.Equal(HttpRequestState.Failed, request.State);
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(networkError, request.IsNetworkError);
        // The two kinds of failure are separate: 404 is an HTTP error only, while a cut answer
        // with code 200 is a network error only.
        Assert.Equal(code >= 400, request.IsHttpError);
        Assert.False(string.IsNullOrEmpty(request.Error));
        if (code == 404) Assert.Equal("HTTP/1.1 404 Not Found", request.Error);
        Assert.Equal(1, completions);
        Assert.Equal("old level", File.ReadAllText(target));
        Assert.Equal(["temp_level.lvl"], FilesBesideTarget());
    }

    [Fact]
    public void AFormPostArrivesInOnePieceWithItsLengthAndFieldsInOrder()
    {
        // The names contain Cyrillic letters, so the test also shows that they survive the trip in
        // a file name and in a field value.
        var form = new MultipartForm()
            .AddFile("levelData", "42_Замок.lvl", "level bytes"u8.ToArray(), "text/plain")
            .AddField("levelName", "42_Замок.lvl");
        var request = HttpRequest.PostForm(server.BaseUrl + "/Upload.php", form).Send();

        Assert.True(host.RunUntil(() => request.IsDone, Patience));
        Assert.True(request.Succeeded, request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(1f, request.UploadProgress);
        var received = server.Received.ToArray();
        Assert.StartsWith("length=", received[0]);
        Assert.EndsWith("chunked=False expect=False", received[0]);
        // A missing Content-Length would be formatted as nothing, leaving a space right after the
        // equals sign.
        Assert.DoesNotContain("length= ", received[0]);
        Assert.Equal("file levelData 42_Замок.lvl text/plain level bytes", received[1]);
        Assert.Equal("field levelName=42_Замок.lvl", received[2]);
    }

    [Theory]
    [InlineData("/files/there.txt", 200, false)]
    [InlineData("/files/gone.txt", 404, false)]
    [InlineData("refused", 0, true)]
    public void HeadTellsWhetherAFileIsThere(string path, int code, bool networkError)
    {
        // Files is shared by the class and there.txt is set for each case; gone.txt is never
        // added, which gives the 404. That is still an answer from the server, so it is not a
        // network error.
        server.Files["there.txt"] = "x"u8.ToArray();
        var request = HttpRequest.Head(path == "refused" ? RefusedUrl() : server.BaseUrl + path).Send();
        Assert.True(host.RunUntil(() => request.IsDone, Patience));
        Assert.Equal(code, request.ResponseCode);
        Assert.Equal(networkError, request.IsNetworkError);
        Assert.Equal(code == 200, request.Succeeded);
    }

    [Fact]
    public void AnImageDownloadAcceptsPicturesOnly()
    {
        server.Files["ad.txt"] = "<html>not a picture</html>"u8.ToArray();
        var picture = HttpRequest.GetImage(server.BaseUrl + "/image.png").Send();
        var text = HttpRequest.GetImage(server.BaseUrl + "/files/ad.txt").Send();
        Assert.True(host.RunUntil(() => picture.IsDone && text.IsDone, Patience));
        Assert.True(picture.Succeeded, picture.Error);
        // The sample is just 12 bytes, so accepting it cannot depend on decoding a whole picture.
        Assert.Equal(TestHttpServer.Png, picture.Bytes);
        Assert.False(text.Succeeded);
        Assert.Contains("not a PNG", text.Error);
    }

    [Fact]
    public void ARoutineYieldsTheRequestAndResumesOnTheFrameItEnds()
    {
        server.Files["list.txt"] = "a|b|c|d"u8.ToArray();
        // Routines are started on a component; this one is here only to own the routine, and
        // nothing is drawn.
        var owner = new SceneObject("friends").AddComponent<SpriteRenderer>();
        string? text = null;
        var resumedFrame = -1;
        HttpRequest? request = null;
        IEnumerator Fetch()
        {
            request = HttpRequest.Get(server.BaseUrl + "/files/list.txt").Send();
            yield return request;
            text = request.Text;
            resumedFrame = Time.FrameCount;
        }
        var doneFrame = -1;
        owner.StartRoutine(Fetch());
        // StartRoutine has already run Fetch up to its first yield, so request is set. No frame
        // has passed since, so the handler is attached before the completion can be raised.
        request!.Completed += _ => doneFrame = Time.FrameCount;
        Assert.True(host.RunUntil(() => text != null, Patience));
        Assert.Equal("a|b|c|d", text);
        // Equal frame numbers mean the routine resumes in the same frame as Completed, not one
        // later.
        Assert.Equal(doneFrame, resumedFrame);
    }

    [Fact]
    public void AbortingOrDestroyingTheLinkedObjectStopsWithoutACallbackAndKeepsTheFile()
    {
        var target = Target();
        var owner = new SceneObject("loader");
        var completions = 0;
        var linked = HttpRequest.GetFile(server.BaseUrl + "/slow", target).LinkTo(owner);
        var aborted = HttpRequest.Get(server.BaseUrl + "/slow");
        linked.Completed += _ => completions++;
        aborted.Completed += _ => completions++;
        linked.Send();
        aborted.Send();
        // Both requests must be half-way through their bodies, held by the gate, so that stopping
        // them interrupts a real transfer.
        Assert.True(host.RunUntil(() => linked.DownloadProgress > 0 && aborted.DownloadProgress > 0, Patience));

        SceneObject.Destroy(owner);
        aborted.Abort();
        host.Step(2);
        // Opened only after both were stopped, so the rest of the answer could still arrive late
        // and wrongly finish a request.
        server.SlowGate.SetResult();
        // The condition is never true, so this simply runs the engine for 300 ms, and its result
        // is ignored. A late callback or file write would show up in that time.
        host.RunUntil(() => false, TimeSpan.FromMilliseconds(300));

        Assert.Equal(HttpRequestState.Aborted, linked.State);
        Assert.Equal(HttpRequestState.Aborted, aborted.State);
        Assert.Equal(0, completions);
        Assert.Equal("old level", File.ReadAllText(target));
        Assert.Equal(["temp_level.lvl"], FilesBesideTarget());
        Assert.Equal(0, HttpRequest.RunningCount);
    }

    [Fact]
    public void AServerThatGoesQuietTimesOutAndAnOversizedAnswerIsRefused()
    {
        // /stall sends its headers and then nothing for 30 s, far beyond the 300 ms allowed here.
        var quiet = HttpRequest.Get(server.BaseUrl + "/stall");
        quiet.Timeout = TimeSpan.FromMilliseconds(300);
        quiet.Send();
        server.Files["big.bin"] = new byte[5000];
        var big = HttpRequest.Get(server.BaseUrl + "/files/big.bin");
        // The 5000-byte file exceeds this limit. The request then fails with the limit in its
        // error and Bytes null, rather than handing over the first 1000 bytes.
        big.MaximumResponseBytes = 1000;
        big.Send();

        Assert.True(host.RunUntil(() => quiet.IsDone && big.IsDone, Patience));
        Assert.True(quiet.IsNetworkError);
        Assert.Contains("no answer", quiet.Error);
        Assert.False(big.Succeeded);
        Assert.Contains("1000", big.Error);
        Assert.Null(big.Bytes);
    }

    /// <summary>
    /// The address is checked when the request is created: Get itself throws, before any Send.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("not a url")]
    public void OnlyHttpAddressesAreRequested(string url) =>
        Assert.Throws<ArgumentException>(() => HttpRequest.Get(url));
}
