using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Zindral.Server.FileServer;

/// <summary>
/// GET and HEAD of the files in "Levels/New/": level files, text files and level thumbnails, never dot-files or
/// anything in a subdirectory. Each answer comes from one open handle, so its length and bytes
/// are those of one version of the file even while an upload replaces it (the upload renames a
/// new file over the name; the handle keeps the old one).
/// </summary>
public sealed class LevelFileDownloads(string levelsDirectory)
{
    private const int CopyBufferBytes = 64 * 1024;

    /// <summary>Answers when the request is for a file this door serves; false to pass it on.</summary>
    public async Task<bool> TryServeAsync(HttpContext context, string fileName)
    {
        var request = context.Request;
        if (!HttpMethods.IsGet(request.Method) && !HttpMethods.IsHead(request.Method)) return false;
        var contentType = ContentTypeOf(fileName);
        if (contentType == null) return false;

        FileStream file;
        try
        {
            file = new FileStream(Path.Combine(levelsDirectory, fileName), FileMode.Open, FileAccess.Read,
                FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.Asynchronous | FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            return false;
        }
        await using (file)
        {
            var response = context.Response;
            var length = file.Length;
            var modified = File.GetLastWriteTimeUtc(file.SafeFileHandle);
            response.StatusCode = StatusCodes.Status200OK;
            response.ContentType = contentType;
            response.ContentLength = length;
            response.Headers.LastModified = HeaderUtilities.FormatDate(new DateTimeOffset(modified));
            if (HttpMethods.IsHead(request.Method)) return true;
            var buffer = new byte[Math.Min(CopyBufferBytes, Math.Max(1, length))];
            long left = length;
            while (left > 0)
            {
                var read = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, left)), context.RequestAborted);
                if (read == 0) break; // the file was cut short in place: the client sees a short body, never another version
                await response.Body.WriteAsync(buffer.AsMemory(0, read), context.RequestAborted);
                left -= read;
            }
            return true;
        }
    }

    /// <summary>The type a served file goes out as; null for names this door never serves.</summary>
    public static string? ContentTypeOf(string fileName)
    {
        if (fileName.Length == 0 || fileName[0] == '.' || fileName.IndexOfAny(['/', '\\', '\0']) >= 0) return null;
        if (fileName.EndsWith(LevelFileName.Extension, StringComparison.OrdinalIgnoreCase)) return "application/octet-stream";
        if (fileName.EndsWith(".txt", StringComparison.OrdinalIgnoreCase)) return "text/plain";
        if (fileName.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return "image/png"; // a level's thumbnail, stored with it
        return null;
    }
}
