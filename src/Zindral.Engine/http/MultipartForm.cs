using System.Net.Http.Headers;

namespace Zindral.Engine;

/// <summary>A multipart/form-data body: text fields and files, sent in the order they were added.</summary>
public sealed class MultipartForm
{
    private readonly List<(string Name, string? FileName, byte[] Data, string? ContentType)> parts = new();

    public MultipartForm AddField(string name, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parts.Add((name, null, System.Text.Encoding.UTF8.GetBytes(value ?? ""), null));
        return this;
    }

    public MultipartForm AddFile(string name, string fileName, byte[] data, string contentType = "application/octet-stream")
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(data);
        parts.Add((name, fileName, data, contentType));
        return this;
    }

    public int PartCount => parts.Count;

    /// <summary>The encoded body and its content type (with the boundary).</summary>
    internal (byte[] Body, MediaTypeHeaderValue ContentType) Encode()
    {
        using var content = new MultipartFormDataContent("----zindral" + Guid.NewGuid().ToString("N"));
        foreach (var p in parts)
        {
            var part = new ByteArrayContent(p.Data);
            var disposition = new ContentDispositionHeaderValue("form-data") { Name = Quote(p.Name) };
            if (p.FileName != null)
            {
                disposition.FileName = Quote(p.FileName);
                // Non-ASCII names also travel in the RFC 5987 form that form parsers prefer.
                if (!System.Text.Ascii.IsValid(p.FileName)) disposition.FileNameStar = p.FileName;
                part.Headers.ContentType = MediaTypeHeaderValue.Parse(p.ContentType!);
            }
            part.Headers.ContentDisposition = disposition;
            content.Add(part);
        }
        using var buffer = new MemoryStream();
        content.CopyTo(buffer, null, CancellationToken.None);
        return (buffer.ToArray(), content.Headers.ContentType!);
    }

    /// <summary>Quoted names are what form parsers expect; quotes and backslashes inside are escaped.</summary>
    private static string Quote(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}
