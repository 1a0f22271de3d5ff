using System.Numerics;

namespace Zindral.Game.Level;

/// <summary>An extra child sprite of a template (a flame over its nozzle, a laser beam over its emitter).</summary>
public sealed class TemplateChild
{
    public string name = "";
    public string sprite = "";
    public Vector2 offset;
    public float z;
    public int sortingOrder;
    /// <summary>Controller name in clips.json animating this child; empty for none.</summary>
    public string animator = "";
    /// <summary>Size in world units to tile the sprite over (0 = draw once).</summary>
    public Vector2 tiledSize;
    public bool hidden;
}
