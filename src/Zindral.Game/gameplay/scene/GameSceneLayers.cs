using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>The catalog's layer names turned into the game's layers (see <see cref="GameLayers"/>).</summary>
public static class GameSceneLayers
{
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
