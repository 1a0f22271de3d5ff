using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The game's layers plus the one the scene builder adds for held items. A held item is a trigger
/// on a part of the character's body, and the body's object hears every trigger its parts touch: on
/// the zones' layers (ladders, spring pads and water) it would count each zone twice.
/// </summary>
public static class GameSceneLayers
{
    public const int HeldItem = 14;
    public const string HeldItemName = "HeldItem";

    /// <summary>Names the layers and keeps held items away from the zones; safe to call for every scene.</summary>
    public static void Define()
    {
        GameLayers.Define();
        Layers.Define(HeldItem, HeldItemName);
        Physics2D.IgnoreLayerCollision(HeldItem, Layers.Default);
        Physics2D.IgnoreLayerCollision(HeldItem, Layers.NameToLayer("Water"));
        Physics2D.IgnoreLayerCollision(HeldItem, HeldItem);
    }

    /// <summary>The layer of a name in the catalog; an unknown name is the default layer (logged).</summary>
    public static int ByName(string name, string owner)
    {
        if (name.Length == 0) return Layers.Default;
        var layer = Layers.NameToLayer(name);
        if (layer >= 0) return layer;
        Log.Warning($"'{owner}' names the unknown layer '{name}'; it goes on the default layer");
        return Layers.Default;
    }

    /// <summary>A mask of layer names (unknown names are logged and left out).</summary>
    public static int Mask(IReadOnlyList<string> names, string owner)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = Layers.NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
            else Log.Warning($"'{owner}' names the unknown layer '{n}' in a mask");
        }
        return mask;
    }
}
