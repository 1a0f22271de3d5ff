namespace Zindral.Game.Online;

/// <summary>A logged-in user: its id and, over the catalog API, the session token that acts as it ("" directly on a database).</summary>
public sealed record CatalogSession(int UserId, string Token)
{
    // Records print every property; a token must never reach a log.
    public override string ToString() => $"CatalogSession {{ UserId = {UserId} }}";
}
