namespace Zindral.Game.Online;

/// <summary>The catalog server refused a call or could not be reached; <see cref="Status"/> is 0 without an HTTP answer.</summary>
public sealed class CatalogApiException(int status, string message, Exception? inner = null) : IOException(message, inner)
{
    public int Status { get; } = status;
}
