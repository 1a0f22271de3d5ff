/*
 * Loads the shipped assets through the game's own loaders and exposes the results read-only to
 * tests.
 */
using Zindral.Engine;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Tests;

/// <summary>The content files of the repository's assets directory, loaded once and cross-checked.</summary>
public sealed class ShippedContent
{
    public ShippedContent()
    {
        Root = AssetPaths.Root;
        // The atlas comes first because rigs and clips are loaded against it; the catalog comes
        // last, as it needs the references of all three.
        Atlas = AtlasLoader.Load(Root);
        Rigs = RigLoader.Load(Root, Atlas);
        Animations = ClipLoader.Load(Root, Atlas);
        Catalog = CatalogLoader.Load(Root, ArtReferences.Of(Atlas, Rigs, Animations));
    }

    public string Root { get; }
    public SpriteAtlas Atlas { get; }
    public RigSet Rigs { get; }
    public AnimationLibrary Animations { get; }
    public CatalogContent Catalog { get; }
}
