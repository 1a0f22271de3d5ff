/*
 * Loads the content in order of dependence: the atlas first, then the rigs and clips that refer to
 * it, and last the catalog, which needs all three. Moving a step up would pass on an unset
 * property.
 */
using Zindral.Engine;
using Zindral.Game.Content;

namespace Zindral.Game.Tests.Content;

/// <summary>The content files of the repository's assets directory, loaded once and cross-checked.</summary>
public sealed class ShippedContent
{
    public ShippedContent()
    {
        Root = AssetPaths.Root;
        Atlas = AtlasLoader.Load(Root);
        Rigs = RigLoader.Load(Root, Atlas);
        Animations = ClipLoader.Load(Root, Atlas);
        Catalog = CatalogLoader.Load(Root, Atlas, Rigs, Animations);
    }

    public string Root { get; }
    public SpriteAtlas Atlas { get; }
    public RigSet Rigs { get; }
    public AnimationLibrary Animations { get; }
    public CatalogContent Catalog { get; }
}
