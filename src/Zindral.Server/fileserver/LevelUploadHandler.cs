using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Logging;

namespace Zindral.Server.FileServer;

/// <summary>
/// POST "Levels/New/Upload.php": a multipart form with the file part "levelData" and the text
/// field "levelName". The bytes are stored as "New/" + levelName, replacing a file of that name
/// atomically (readers see the old file or the new one, never a part). Only level file names of
/// the documented shape and whole gzip bodies within the size limit are accepted, and only from the
/// user the name starts with, proven by a catalog session token ("Authorization: Bearer TOKEN").
/// </summary>
public sealed class LevelUploadHandler
{
    public const string FilePart = "levelData";
    public const string NamePart = "levelName";
    /// <summary>The session token as a form field, for clients that can't set the Authorization header.</summary>
    public const string TokenPart = "sessionToken";
    /// <summary>An optional PNG picture of the level, stored beside it as its base name + ".png".</summary>
    public const string ThumbnailPart = "thumbnail";
    public const long MaxThumbnailBytes = 64 * 1024;
    private static readonly byte[] PngSignature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Room for the multipart framing around the level file.</summary>
    public const long FormOverheadBytes = 64 * 1024;

    private readonly FileServerSettings options;
    private readonly string levelsDirectory;
    private readonly ILogger logger;
    private readonly FormOptions formOptions;
    private readonly Func<string?, int?> caller;
    private readonly AddressCounter uploads;

    /// <param name="caller">The user a session token belongs to, or null (no valid token).</param>
    public LevelUploadHandler(FileServerSettings options, string levelsDirectory, ILogger logger, Func<string?, int?> caller)
    {
        this.options = options;
        this.levelsDirectory = levelsDirectory;
        this.logger = logger;
        this.caller = caller;
        uploads = new AddressCounter(Math.Max(1, options.MaxUploadsPerAddress), Math.Max(1, options.MaxConcurrentUploads));
        formOptions = new FormOptions
        {
            MultipartBodyLengthLimit = MaxRequestBytes,
            ValueCountLimit = 16,
            ValueLengthLimit = 4096,
            KeyLengthLimit = 256,
        };
    }

    public long MaxRequestBytes => options.MaxUploadBytes + FormOverheadBytes;

    /// <summary>Limits of a level form, for every route that takes one.</summary>
    public FormOptions FormOptions => formOptions;

    /// <summary>Takes one of the places for uploads in progress (per address and in all), for every route that stores a level file.</summary>
    internal bool TryBeginUpload(System.Net.IPAddress? remote) => uploads.TryEnter(remote);

    internal void EndUpload(System.Net.IPAddress? remote) => uploads.Exit(remote);

    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        if (!HttpMethods.IsPost(request.Method))
        {
            context.Response.Headers.Allow = "POST";
            await Answer(context, StatusCodes.Status405MethodNotAllowed, "POST the level form here");
            return;
        }
        var bearer = Catalog.CatalogEndpoints.Bearer(context);
        int? user = bearer == null ? null : caller(bearer);
        if (bearer != null && user == null)
        {
            await RefuseUnauthorized(context);
            return;
        }
        if (request.ContentLength > MaxRequestBytes)
        {
            // The body is left unread, so this connection can't carry another request: say so.
            context.Response.Headers.Connection = "close";
            await Refuse(context, StatusCodes.Status413PayloadTooLarge, "level file too large", $"request of {request.ContentLength} bytes");
            return;
        }
        if (!request.HasFormContentType || request.ContentType?.StartsWith("multipart/form-data", StringComparison.OrdinalIgnoreCase) != true)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "expected a multipart form", "not a multipart form");
            return;
        }

        // Reading and checking an upload costs; a few at a time keep downloads quick under a flood.
        var remote = context.Connection.RemoteIpAddress;
        if (!uploads.TryEnter(remote))
        {
            // The connection stays: the server drains the unread body, so the client reads the answer.
            context.Response.Headers.RetryAfter = "1";
            await Refuse(context, StatusCodes.Status503ServiceUnavailable, "too many uploads at once: try again", "too many uploads at once");
            return;
        }
        try
        {
            await ReadAndStoreAsync(context, user);
        }
        finally
        {
            uploads.Exit(remote);
        }
    }

    /// <param name="user">The user of the Authorization header's token; null when the header is absent (the form may carry one).</param>
    private async Task ReadAndStoreAsync(HttpContext context, int? user)
    {
        var request = context.Request;
        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(formOptions, context.RequestAborted);
        }
        catch (BadHttpRequestException e)
        {
            await Refuse(context, e.StatusCode, e.StatusCode == StatusCodes.Status413PayloadTooLarge ? "level file too large" : "bad request", e.Message);
            return;
        }
        catch (InvalidDataException e)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "malformed form", e.Message);
            return;
        }
        catch (IOException) when (context.RequestAborted.IsCancellationRequested)
        {
            return; // the client went away
        }

        user ??= form[TokenPart] is { Count: 1 } fromForm ? caller(fromForm[0]) : null;
        if (user == null)
        {
            await RefuseUnauthorized(context);
            return;
        }
        var names = form[NamePart];
        var files = form.Files.GetFiles(FilePart);
        if (names.Count != 1 || files.Count != 1)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, $"expected one '{FilePart}' file and one '{NamePart}' field", "parts missing or repeated");
            return;
        }
        var name = names[0];
        if (!LevelFileName.IsValid(name))
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "bad level file name", $"name '{LogText.Clean(name)}'");
            return;
        }
        if (!name!.StartsWith(user.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_", StringComparison.Ordinal))
        {
            await Refuse(context, StatusCodes.Status403Forbidden, "a level file is stored only under its creator's own id", $"user {user} sent {LogText.Clean(name)}");
            return;
        }
        var file = files[0];
        if (file.Length > options.MaxUploadBytes)
        {
            await Refuse(context, StatusCodes.Status413PayloadTooLarge, "level file too large", $"{file.Length} bytes for {name}");
            return;
        }

        var problem = await StoreAsync(file, name, context.RequestAborted);
        if (problem != null)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, problem, $"not stored: {name}");
            return;
        }
        logger.LogInformation("stored level file {Name} ({Bytes} bytes) from {Remote}", name, file.Length, context.Connection.RemoteIpAddress);
        await StoreThumbnailAsync(form.Files.GetFile(ThumbnailPart), name!, context.RequestAborted);
        await Answer(context, StatusCodes.Status200OK, "OK");
    }

    /// <summary>
    /// Writes the part beside its target, checks it, then moves it over the target in one step;
    /// null when stored, else why not. <paramref name="name"/> is a checked level file name.
    /// </summary>
    internal async Task<string?> StoreAsync(IFormFile file, string name, CancellationToken cancellationToken)
    {
        if (file.Length > options.MaxUploadBytes) return "level file too large";
        var target = Path.Combine(levelsDirectory, name);
        var partial = Path.Combine(levelsDirectory, "." + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            await using (var output = new FileStream(partial, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 81920, FileOptions.Asynchronous))
            {
                await file.CopyToAsync(output, cancellationToken);
                await output.FlushAsync(cancellationToken);
                if (!GzipCheck.IsWholeGzip(output, options.MaxExpandedBytes)) return "the level file is not a whole gzip stream";
                output.Flush(flushToDisk: true);
            }
            File.Move(partial, target, overwrite: true);
            return null;
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
        }
    }

    private Task RefuseUnauthorized(HttpContext context)
    {
        context.Response.Headers.WWWAuthenticate = "Bearer";
        return Refuse(context, StatusCodes.Status401Unauthorized, "a catalog session token is needed", "no valid session token");
    }

    /// <summary>A picture that is no PNG or too large is left out; the level is stored all the same.</summary>
    private async Task StoreThumbnailAsync(IFormFile? picture, string levelName, CancellationToken cancellationToken)
    {
        if (picture == null) return;
        var name = Path.ChangeExtension(levelName, ".png");
        var bytes = new byte[Math.Min(picture.Length, MaxThumbnailBytes + 1)];
        await using (var input = picture.OpenReadStream())
            await input.ReadAtLeastAsync(bytes, bytes.Length, throwOnEndOfStream: false, cancellationToken);
        if (picture.Length > MaxThumbnailBytes || !bytes.AsSpan().StartsWith(PngSignature))
        {
            logger.LogWarning("thumbnail of {Name} left out: not a PNG of at most {Max} bytes", name, MaxThumbnailBytes);
            return;
        }
        var partial = Path.Combine(levelsDirectory, "." + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            await File.WriteAllBytesAsync(partial, bytes, cancellationToken);
            File.Move(partial, Path.Combine(levelsDirectory, name), overwrite: true);
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
        }
    }

    private async Task Refuse(HttpContext context, int status, string answer, string detail)
    {
        logger.LogWarning("refused level upload from {Remote}: {Detail}", context.Connection.RemoteIpAddress, detail);
        await Answer(context, status, answer);
    }

    private static Task Answer(HttpContext context, int status, string text)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "text/plain; charset=utf-8";
        return context.Response.WriteAsync(text + "\n");
    }
}
