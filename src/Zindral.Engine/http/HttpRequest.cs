using System.Net.Http.Headers;
using System.Text;

namespace Zindral.Engine;

/// <summary>
/// An asynchronous HTTP request whose state the main thread reads: it runs on the thread pool over a
/// shared HttpClient, and once per frame the engine loop copies its progress and, when it has
/// finished, its result into the properties below and raises <see cref="Completed"/> — all on the
/// main thread, between frames' game logic. A routine waits for it with <c>yield return request</c>.
/// A download into a file goes to a temporary file beside the target, which replaces the target only
/// when the whole answer arrived with a success status: a failed download never touches the file.
/// Only http and https addresses are accepted.
/// </summary>
public sealed class HttpRequest : IRoutineWait, IDisposable
{
    private enum Kind { Memory, File, Image, Head, Post }

    private const int BufferBytes = 64 * 1024;
    private static readonly List<HttpRequest> active = new();
    private static readonly Lazy<HttpClient> sharedClient = new(CreateClient);

    private readonly Kind kind;
    private readonly Uri uri;
    private readonly string? targetPath;
    private readonly MultipartForm? form;
    private CancellationTokenSource? cancel;
    private SceneObject? link;

    // Written by the worker, read by the main thread at each poll.
    private long received;
    private long expected = -1;
    private long sent;
    private long toSend;
    private int answeredCode; // the status, once headers came: a body cut off later keeps it
    private volatile Outcome? outcome;
    private readonly object handOver = new();

    private HttpRequest(Kind kind, string url, string? targetPath = null, MultipartForm? form = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException($"not an http or https address: {url}", nameof(url));
        this.kind = kind;
        uri = parsed;
        this.targetPath = targetPath == null ? null : Path.GetFullPath(targetPath);
        this.form = form;
        Url = url;
        Method = kind switch { Kind.Head => "HEAD", Kind.Post => "POST", _ => "GET" };
        MaximumResponseBytes = kind == Kind.File ? long.MaxValue : 64L * 1024 * 1024;
    }

    // ---- making requests ----

    /// <summary>GET; the body is kept in memory (<see cref="Bytes"/>, <see cref="Text"/>).</summary>
    public static HttpRequest Get(string url) => new(Kind.Memory, url);

    /// <summary>GET whose body becomes the file <paramref name="path"/> (created or replaced) on success only.</summary>
    public static HttpRequest GetFile(string url, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return new HttpRequest(Kind.File, url, targetPath: path);
    }

    /// <summary>GET of a picture: succeeds only when the body is a PNG, JPEG, GIF or BMP image (<see cref="Bytes"/>).</summary>
    public static HttpRequest GetImage(string url) => new(Kind.Image, url);

    /// <summary>HEAD: only the status and headers.</summary>
    public static HttpRequest Head(string url) => new(Kind.Head, url);

    /// <summary>POST of a multipart form, sent in one piece with its length and without waiting for "100 Continue".</summary>
    public static HttpRequest PostForm(string url, MultipartForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new HttpRequest(Kind.Post, url, form: form);
    }

    // ---- settings (before Send) ----

    public string Url { get; }
    public string Method { get; }
    /// <summary>Longest wait for the answer to begin, and then between two pieces of it.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);
    /// <summary>Longest body accepted (64 MiB in memory; no limit for a file unless set).</summary>
    public long MaximumResponseBytes { get; set; }

    // ---- state, as of the last poll ----

    public HttpRequestState State { get; private set; }
    /// <summary>Finished one way or another (a routine yielding the request resumes).</summary>
    public bool IsDone => State is HttpRequestState.Succeeded or HttpRequestState.Failed or HttpRequestState.Aborted;
    public bool Succeeded => State == HttpRequestState.Succeeded;
    /// <summary>No HTTP answer: refused, unreachable, timed out, cut off.</summary>
    public bool IsNetworkError { get; private set; }
    /// <summary>An answer with status 400 or above.</summary>
    public bool IsHttpError => ResponseCode >= 400;
    /// <summary>The answer's status code; 0 when no answer came.</summary>
    public int ResponseCode { get; private set; }
    /// <summary>What went wrong, for logs and messages; null while all is well.</summary>
    public string? Error { get; private set; }
    public long DownloadedBytes { get; private set; }
    /// <summary>0..1 of the answer's body (0 while its length is unknown, 1 when done).</summary>
    public float DownloadProgress { get; private set; }
    /// <summary>0..1 of the request's body.</summary>
    public float UploadProgress { get; private set; }
    /// <summary>The request's progress, 0..1: the upload for a POST, the download otherwise.</summary>
    public float Progress => kind == Kind.Post ? UploadProgress : DownloadProgress;
    /// <summary>The answer's body (memory and image requests, also of error answers).</summary>
    public byte[]? Bytes { get; private set; }
    /// <summary>The body as UTF-8 text ("" when there is none).</summary>
    public string Text => Bytes == null ? "" : Encoding.UTF8.GetString(Bytes);
    /// <summary>The file written by a successful <see cref="GetFile"/>.</summary>
    public string? FilePath => targetPath;

    /// <summary>Raised once on the main thread when the request succeeds or fails (not when aborted).</summary>
    public event Action<HttpRequest>? Completed;

    private HttpResponseHeaders? responseHeaders;
    private HttpContentHeaders? contentHeaders;

    public string? GetResponseHeader(string name)
    {
        if (responseHeaders != null && responseHeaders.TryGetValues(name, out var v)) return string.Join(", ", v);
        if (contentHeaders != null && contentHeaders.TryGetValues(name, out var c)) return string.Join(", ", c);
        return null;
    }

    /// <summary>Requests still running (sent and not yet finished as seen by the main thread).</summary>
    public static int RunningCount => active.Count;

    // ---- running ----

    /// <summary>Sends the request and returns it; its results arrive with the following frames.</summary>
    public HttpRequest Send()
    {
        if (State != HttpRequestState.Created) throw new InvalidOperationException("a request is sent once");
        State = HttpRequestState.Running;
        cancel = new CancellationTokenSource();
        active.Add(this);
        var token = cancel.Token;
        _ = Task.Run(() => RunAsync(token), CancellationToken.None);
        return this;
    }

    /// <summary>Aborts the request when <paramref name="obj"/> is destroyed (a scene change, say).</summary>
    public HttpRequest LinkTo(SceneObject obj)
    {
        link = obj;
        return this;
    }

    /// <summary>Stops the request; no completion callback follows and a file target stays as it was.</summary>
    public void Abort()
    {
        if (IsDone) return;
        var wasRunning = State == HttpRequestState.Running;
        State = HttpRequestState.Aborted;
        Error = "aborted";
        if (!wasRunning) return;
        lock (handOver)
        {
            cancel?.Cancel();
            // Finished a moment ago: its temporary file will never be used.
            if (outcome?.TempFile is { } temp) TryDelete(temp);
        }
    }

    public void Dispose() => Abort();

    /// <summary>Once per frame (engine loop): brings every request's state up to date.</summary>
    internal static void PollAll()
    {
        // Completion callbacks may send new requests: they are appended and polled next frame.
        var count = active.Count;
        for (var i = 0; i < count; i++) active[i].Poll();
        var kept = 0;
        for (var i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r.State == HttpRequestState.Running) active[kept++] = r;
        }
        if (kept < active.Count) active.RemoveRange(kept, active.Count - kept);
    }

    internal static void AbortAll()
    {
        foreach (var r in active) r.Abort();
        active.Clear();
    }

    private void Poll()
    {
        if (State != HttpRequestState.Running) return;
        if (link != null && link.IsDestroyed)
        {
            Abort();
            return;
        }
        var got = Interlocked.Read(ref received);
        var length = Interlocked.Read(ref expected);
        DownloadedBytes = got;
        if (length > 0) DownloadProgress = Math.Clamp((float)got / length, 0f, 1f);
        var total = Interlocked.Read(ref toSend);
        if (total > 0) UploadProgress = Math.Clamp((float)Interlocked.Read(ref sent) / total, 0f, 1f);

        var done = outcome;
        if (done == null) return;
        Finish(done);
    }

    private void Finish(Outcome done)
    {
        ResponseCode = done.Code;
        responseHeaders = done.Headers;
        contentHeaders = done.ContentHeaders;
        Bytes = done.Body;
        Error = done.Error;
        IsNetworkError = done.NetworkError;
        var ok = done.Error == null;
        if (ok && kind == Kind.File) ok = ReplaceTarget(done.TempFile!);
        if (ok && kind == Kind.Image && !ImageSignature.IsImage(Bytes))
        {
            Error = "the answer is not a PNG, JPEG, GIF or BMP image";
            ok = false;
        }
        if (ok)
        {
            DownloadProgress = 1f;
            if (kind == Kind.Post) UploadProgress = 1f;
        }
        State = ok ? HttpRequestState.Succeeded : HttpRequestState.Failed;
        cancel?.Dispose();
        cancel = null;
        try
        {
            Completed?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Error($"completion of {Method} {Url} failed: {e}");
        }
    }

    /// <summary>Main thread, between frames: the new file takes the place of the old in one rename.</summary>
    private bool ReplaceTarget(string temp)
    {
        try
        {
            File.Move(temp, targetPath!, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Error = $"could not replace {targetPath}: {e.Message}";
            TryDelete(temp);
            return false;
        }
    }

    // ---- worker (thread pool) ----

    private sealed record Outcome(int Code, string? Error, bool NetworkError, byte[]? Body = null, string? TempFile = null,
        HttpResponseHeaders? Headers = null, HttpContentHeaders? ContentHeaders = null);

    private async Task RunAsync(CancellationToken aborted)
    {
        string? temp = null;
        Outcome result;
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(aborted);
        try
        {
            result = await ExchangeAsync(idle, t => temp = t).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (aborted.IsCancellationRequested)
        {
            result = new Outcome(0, "aborted", false);
        }
        catch (OperationCanceledException)
        {
            result = new Outcome(answeredCode, $"no answer for {Timeout.TotalSeconds:0.#} s", true);
        }
        catch (HttpRequestException e)
        {
            result = new Outcome(answeredCode, e.Message, true);
        }
        catch (IOException e)
        {
            result = new Outcome(answeredCode, e.Message, true);
        }
        catch (Exception e)
        {
            result = new Outcome(answeredCode, e.Message, true);
        }
        if (result.TempFile == null && temp != null) TryDelete(temp);
        lock (handOver)
        {
            if (aborted.IsCancellationRequested)
            {
                if (result.TempFile != null) TryDelete(result.TempFile);
                return;
            }
            outcome = result;
        }
    }

    private async Task<Outcome> ExchangeAsync(CancellationTokenSource idle, Action<string> tempCreated)
    {
        using var message = new HttpRequestMessage(new HttpMethod(Method), uri);
        message.Headers.ExpectContinue = false;
        if (form != null)
        {
            var (body, type) = form.Encode();
            Interlocked.Exchange(ref toSend, body.Length);
            message.Content = new ProgressContent(body, type, n =>
            {
                Interlocked.Exchange(ref sent, n);
                idle.CancelAfter(Timeout); // a slow upload that moves is not idle
            });
        }
        idle.CancelAfter(Timeout);
        using var response = await sharedClient.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
        var code = (int)response.StatusCode;
        answeredCode = code;
        var httpError = code >= 400 ? $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd() : null;
        var length = response.Content.Headers.ContentLength;
        Interlocked.Exchange(ref expected, length ?? -1);

        if (kind == Kind.Head || (kind == Kind.File && httpError != null) || kind == Kind.Post)
            return new Outcome(code, httpError, false, Headers: response.Headers, ContentHeaders: response.Content.Headers);
        if (length > MaximumResponseBytes)
            return new Outcome(code, $"the answer is {length} bytes, more than the {MaximumResponseBytes} allowed", false);

        await using var stream = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
        if (kind == Kind.File)
        {
            var dir = Path.GetDirectoryName(targetPath!)!;
            Directory.CreateDirectory(dir);
            var temp = AtomicFile.TempPathFor(targetPath!);
            tempCreated(temp);
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, BufferBytes, useAsync: true))
            {
                var tooLong = await CopyAsync(stream, file, idle).ConfigureAwait(false);
                if (tooLong != null) return new Outcome(code, tooLong, false);
                await file.FlushAsync(idle.Token).ConfigureAwait(false);
                file.Flush(flushToDisk: true);
            }
            return new Outcome(code, null, false, TempFile: temp, Headers: response.Headers, ContentHeaders: response.Content.Headers);
        }

        using var memory = new MemoryStream(length is > 0 and <= int.MaxValue ? (int)length : 0);
        var overflow = await CopyAsync(stream, memory, idle).ConfigureAwait(false);
        if (overflow != null) return new Outcome(code, overflow, false);
        return new Outcome(code, httpError, false, memory.ToArray(), Headers: response.Headers, ContentHeaders: response.Content.Headers);
    }

    /// <summary>Copies the body, restarting the idle timer after every piece; an error text when too long.</summary>
    private async Task<string?> CopyAsync(Stream from, Stream to, CancellationTokenSource idle)
    {
        var buffer = new byte[BufferBytes];
        long total = 0;
        while (true)
        {
            idle.CancelAfter(Timeout);
            var n = await from.ReadAsync(buffer, idle.Token).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
            if (total > MaximumResponseBytes) return $"the answer is longer than the {MaximumResponseBytes} bytes allowed";
            await to.WriteAsync(buffer.AsMemory(0, n), idle.Token).ConfigureAwait(false);
            Interlocked.Exchange(ref received, total);
        }
        var length = Interlocked.Read(ref expected);
        if (length >= 0 && total != length) throw new IOException($"the answer ended after {total} of {length} bytes");
        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(15),
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            MaxAutomaticRedirections = 5,
        };
        // Per-request timeouts are ours (idle timer), so the client's own is off.
        return new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }
}
