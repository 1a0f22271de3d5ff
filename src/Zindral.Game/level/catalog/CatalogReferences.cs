namespace Zindral.Game.Level;

/// <summary>
/// How a catalog's check tells whether the art it names exists: sprites in the atlas, rigs and
/// animation controllers. A missing test leaves names of that kind unchecked, so the catalog can be
/// read without loading any art (the level layer knows nothing of the art's own types).
/// </summary>
public sealed record CatalogReferences(Func<string, bool>? HasSprite = null, Func<string, bool>? HasRig = null, Func<string, bool>? HasController = null)
{
    public static readonly CatalogReferences None = new();
}
