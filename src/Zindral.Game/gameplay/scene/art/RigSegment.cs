using System.Numerics;

namespace Zindral.Game.Gameplay;

/// <summary>
/// One sprite of a character rig. <see cref="Offset"/> is the rest position of the part's pivot in its
/// parent's space (world units, y up); <see cref="Z"/> is the local depth (smaller is nearer, drawn on top)
/// and <see cref="SortingOrder"/> the same order as an integer.
/// </summary>
public sealed record RigSegment(string Name, string Sprite, string Parent, Vector2 Offset, float Rotation, float Z, int SortingOrder)
{
    /// <summary>The part's trigger box (held items), or null.</summary>
    public RigCollider? Collider { get; init; }
}
