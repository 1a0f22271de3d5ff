using System.Numerics;

namespace Zindral.Game.Gameplay;

/// <summary>
/// A trigger box on a rig part, in the part's own space (world units, y up, from the part's pivot):
/// the hit zone of a held weapon, and the size a thrown copy of the item takes.
/// </summary>
public sealed record RigCollider(Vector2 Size, Vector2 Offset);
