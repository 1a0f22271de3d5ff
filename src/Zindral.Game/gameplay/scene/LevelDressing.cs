using System.Runtime.CompilerServices;
using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Finishes the level's objects once they exist, before the game controller sets up the play: blocks
/// and water take the sprites their neighbours call for, water surfaces wave, and the zones of
/// neighbouring water and ice cells join (<see cref="ZoneMerger"/>).
/// </summary>
public sealed class LevelDressing : Component
{
    public GameContent? content;

    protected override void Awake() => LevelLoader.OnLevelObjectsLoaded += Dress;

    protected override void OnDestroy() => LevelLoader.OnLevelObjectsLoaded -= Dress;

    private void Dress()
    {
        var loader = LevelLoader.Instance;
        if (loader == null || content == null) return;
        AutoTile(loader.spawnedObjects, content);
        ZoneMerger.Merge(loader.spawnedObjects);
    }

    /// <summary>Gives every marked object the sprite of the sides that touch the same kind; returns how many changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int AutoTile(IReadOnlyList<SceneObject> objects, GameContent content)
    {
        var tiles = new Dictionary<(int X, int Y), AutoTileSprite>(objects.Count);
        foreach (var o in objects)
        {
            if (o.IsDestroyed) continue;
            var tile = o.GetComponent<AutoTileSprite>();
            if (tile != null) tiles.TryAdd(CellOf(o), tile);
        }
        var changed = 0;
        // A full level has thousands of tiles but a few kinds and sixteen sides each: one name and look-up per pair.
        var sprites = new Dictionary<(string Prefix, AutoTileSprite.Style Style, int Sides), Sprite?>();
        foreach (var ((x, y), tile) in tiles)
        {
            var sides = (Same(tiles, tile, x, y + 1) ? 1 : 0) | (Same(tiles, tile, x + 1, y) ? 2 : 0)
                | (Same(tiles, tile, x, y - 1) ? 4 : 0) | (Same(tiles, tile, x - 1, y) ? 8 : 0);
            var renderer = tile.SceneObject.GetComponent<SpriteRenderer>();
            var key = (tile.prefix, tile.style, sides);
            if (!sprites.TryGetValue(key, out var sprite)) sprites[key] = sprite = content.Sprite(tile.SpriteName(sides));
            if (renderer == null || sprite == null) continue;
            renderer.Sprite = sprite;
            changed++;
            // A water surface waves; the water below it stays still (the clip draws surface frames).
            if (tile.style == AutoTileSprite.Style.Surface && (sides & 1) == 0 && tile.SceneObject.GetComponent<Animator>() == null
                && content.Controller(tile.prefix) is { } waves)
                tile.SceneObject.AddComponent<Animator>().Controller = waves;
        }
        return changed;
    }

    private static (int X, int Y) CellOf(SceneObject o) =>
        ((int)MathF.Round(o.Transform.Position.X), (int)MathF.Round(o.Transform.Position.Y));

    private static bool Same(Dictionary<(int X, int Y), AutoTileSprite> tiles, AutoTileSprite tile, int x, int y) =>
        tiles.TryGetValue((x, y), out var other) && other.prefix == tile.prefix && other.style == tile.style;
}
