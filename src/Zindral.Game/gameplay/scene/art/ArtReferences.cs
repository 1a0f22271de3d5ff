using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>The catalog's name checks answered by loaded art; art not given stays unchecked.</summary>
public static class ArtReferences
{
    public static CatalogReferences Of(SpriteAtlas? atlas, RigSet? rigs, AnimationLibrary? animations) =>
        new(atlas == null ? null : atlas.Contains,
            rigs == null ? null : rigs.Rigs.ContainsKey,
            animations == null ? null : animations.Controllers.ContainsKey);
}
