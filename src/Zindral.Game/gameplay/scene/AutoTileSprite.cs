using Zindral.Engine;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Marks an object whose sprite depends on its neighbours of the same kind; the level dressing
/// picks the sprite once the level's objects exist. It has no frame callbacks of its own.
/// </summary>
public sealed class AutoTileSprite : Component
{
    public enum Style
    {
        /// <summary>prefix + "_" + a two-digit mask of the touching sides (1 up, 2 right, 4 down, 8 left).</summary>
        Sides,
        /// <summary>prefix + "_top" with nothing of it above, else prefix + "_body" (water).</summary>
        Surface,
    }

    public string prefix = "";
    public Style style;

    /// <summary>The sprite name for the sides (1 up, 2 right, 4 down, 8 left) that touch the same kind.</summary>
    public string SpriteName(int touchingSides) => style == Style.Surface
        ? prefix + ((touchingSides & 1) != 0 ? "_body" : "_top")
        : prefix + "_" + touchingSides.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
