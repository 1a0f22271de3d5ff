using System.Numerics;

namespace Zindral.Game.Gameplay;

/// <summary>
/// A character built from part sprites: parts in drawing order from back to front, the body's box,
/// and named points (GroundChecker, WallCheckerFront, WallCheckerBack, LaunchPoint, EffectPoint) in the
/// character's own space, world units, y up, origin at the centre of the body's box.
/// </summary>
public sealed class RigDefinition
{
    public RigDefinition(string name, string skeleton, string icon, IReadOnlyList<RigSegment> parts, Vector2 colliderSize, Vector2 colliderOffset, IReadOnlyDictionary<string, Vector2> points)
    {
        Name = name;
        Skeleton = skeleton;
        Icon = icon;
        Parts = parts;
        ColliderSize = colliderSize;
        ColliderOffset = colliderOffset;
        Points = points;
    }

    public string Name { get; }
    /// <summary>The part layout the animation clips are written for.</summary>
    public string Skeleton { get; }
    /// <summary>A sprite of the whole character at rest (editor picture).</summary>
    public string Icon { get; }
    public IReadOnlyList<RigSegment> Parts { get; }
    public Vector2 ColliderSize { get; }
    public Vector2 ColliderOffset { get; }
    public IReadOnlyDictionary<string, Vector2> Points { get; }

    public RigSegment? Part(string name)
    {
        foreach (var p in Parts)
            if (p.Name == name) return p;
        return null;
    }
}
