using System.Numerics;
using Zindral.Game.Gameplay;

namespace Zindral.Tools.Assets;

/// <summary>
/// The humanoid part layout every character shares, so one set of clips animates them all. Pixel
/// numbers are art pixels (32 per unit), y up, origin at the centre of the body's box (feet at -16).
/// </summary>
public static class Skeleton
{
    public const string Name = "humanoid";
    private const float Px = 1f / 32f;

    public const string Torso = "Torso";
    public const string Head = "Head";
    public const string UpperArmFront = "UpperArmFront";
    public const string LowerArmFront = "LowerArmFront";
    public const string UpperArmBack = "UpperArmBack";
    public const string LowerArmBack = "LowerArmBack";
    public const string UpperLegFront = "UpperLegFront";
    public const string LowerLegFront = "LowerLegFront";
    public const string UpperLegBack = "UpperLegBack";
    public const string LowerLegBack = "LowerLegBack";
    public const string MainItem = "MainItem";
    public const string OffItem = "OffItem";

    /// <summary>Part name, parent, rest offset in pixels, drawing order (higher on top).</summary>
    public static readonly (string Name, string Parent, float X, float Y, int Order)[] Layout =
    [
        (Torso, "", 0, -5, 8),
        (Head, Torso, 0, 10, 9),
        (UpperArmBack, Torso, -2, 9, 2),
        (LowerArmBack, UpperArmBack, 0, -4, 3),
        (OffItem, LowerArmBack, 0, -4, 1),
        (UpperLegBack, Torso, -2, 0, 4),
        (LowerLegBack, UpperLegBack, 0, -5, 5),
        (UpperLegFront, Torso, 2, 0, 6),
        (LowerLegFront, UpperLegFront, 0, -5, 7),
        (UpperArmFront, Torso, 2, 9, 11),
        (LowerArmFront, UpperArmFront, 0, -4, 12),
        (MainItem, LowerArmFront, 0, -4, 10),
    ];

    public static Vector2 Offset(string part)
    {
        foreach (var l in Layout)
            if (l.Name == part) return new Vector2(l.X * Px, l.Y * Px);
        throw new ArgumentException(part);
    }

    public static readonly Vector2 ColliderSize = new(0.5f, 1f);

    public static readonly IReadOnlyDictionary<string, Vector2> Points = new Dictionary<string, Vector2>
    {
        ["GroundChecker"] = new Vector2(0, -0.5f),
        ["WallCheckerFront"] = new Vector2(0.32f, 0),
        ["WallCheckerBack"] = new Vector2(-0.32f, 0),
        ["LaunchPoint"] = new Vector2(0.5f, 0.05f),
        ["EffectPoint"] = new Vector2(0.7f, 0.1f),
    };

    /// <summary>A rig of this layout with the given sprites per part (missing or empty = no sprite) and item rest angles.</summary>
    public static RigDefinition Rig(string name, string icon, IReadOnlyDictionary<string, string> sprites, float mainItemRotation, float offItemRotation,
        RigCollider? mainCollider, RigCollider? offCollider)
    {
        var parts = new List<RigSegment>();
        foreach (var (part, parent, x, y, order) in Layout)
        {
            var rot = part == MainItem ? mainItemRotation : part == OffItem ? offItemRotation : 0;
            var col = part == MainItem ? mainCollider : part == OffItem ? offCollider : null;
            parts.Add(new RigSegment(part, sprites.GetValueOrDefault(part, ""), parent, new Vector2(x * Px, y * Px), rot, -order * 0.01f, order) { Collider = col });
        }
        return new RigDefinition(name, Name, icon, parts, ColliderSize, Vector2.Zero, Points);
    }
}
