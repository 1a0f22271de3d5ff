using System.Numerics;

namespace Zindral.Game.Level;

/// <summary>
/// A collider of a template, in the object's space (world units, y up, origin at the object's
/// position). A named collider lives on a child object of that name and tag, which is how zones such
/// as "ice", "water" or a weapon's "MainItem" are found.
/// </summary>
public sealed class ColliderData
{
    /// <summary>"box" or "circle".</summary>
    public string shape = "box";
    public Vector2 size = Vector2.One;
    public float radius = 0.5f;
    public Vector2 offset;
    public bool isTrigger;
    /// <summary>Solid only from above (one-way platform effect).</summary>
    public bool oneWay;
    /// <summary>Child object name; empty puts the collider on the object itself.</summary>
    public string name = "";
    /// <summary>Tag of the child object; empty uses the template's tag.</summary>
    public string tag = "";
    /// <summary>Layer of the child object; empty uses the template's layer.</summary>
    public string layer = "";
}
