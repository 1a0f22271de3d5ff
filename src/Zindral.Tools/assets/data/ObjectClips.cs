/*
 * Defines the sprite clips for doors, pickups, projectiles, hazards and liquids, which Controllers
 * refers to by the same "object/Clip" names. Build finishes each ClipBuilder on the spot. B and
 * Frames only shorten the table.
 */
using Zindral.Game.Gameplay;

namespace Zindral.Tools.Assets;

/// <summary>
/// Sprite-frame clips of objects: keyed on the object itself (part name "") or on a named child part
/// of the template ("Flame" of the flame jet, "Beam" of the laser).
/// </summary>
public static class ObjectClips
{
    private static ClipBuilder B(string name, float length, bool loop) => new(name, length, loop);

    /// <summary>
    /// Numbers start at 0, so Frames("door", 4) gives door_0 to door_3; the art must use the same
    /// names.
    /// </summary>
    private static string[] Frames(string prefix, int count) => Enumerable.Range(0, count).Select(i => $"{prefix}_{i}").ToArray();

    /// <summary>
    /// Sprites takes explicit times where frames last unequally: the diamond rests on its first
    /// frame until 0.8, then flashes through the others. spring/Jump ends on spring_0, the frame
    /// spring/Idle shows. The DestroyProjectile event sits at 0.24, the full length of bolt/Hit, so
    /// keep the two equal.
    /// </summary>
    public static List<AnimationClipData> Build() =>
    [
        B("door/Closed", 0.5f, true).Frames("", "door_0").Build(),
        B("door/Open", 0.4f, false).Frames("", Frames("door", 4)).Build(),
        B("chest/Closed", 0.5f, true).Frames("", "chest_closed").Build(),
        B("chest/Open", 0.3f, false).Frames("", "chest_closed", "chest_half", "chest_open").Build(),
        B("flame/Off", 0.5f, true).Frames("Flame", "flame_off").Build(),
        B("flame/On", 0.4f, true).Frames("Flame", Frames("flame", 4)).Build(),
        B("spring/Idle", 0.5f, true).Frames("", "spring_0").Build(),
        B("spring/Jump", 0.3f, false).Sprites("", (0, "spring_1"), (0.05f, "spring_2"), (0.22f, "spring_0")).Build(),
        B("bolt/Fly", 0.2f, true).Frames("", Frames("bolt", 2)).Build(),
        B("bolt/Hit", 0.24f, false).Frames("", Frames("bolt_hit", 3)).Event(0.24f, "DestroyProjectile").Build(),
        B("coin/Spin", 0.6f, true).Frames("", Frames("coin", 6)).Build(),
        B("diamond/Shine", 1.2f, true).Sprites("", (0, "diamond_0"), (0.8f, "diamond_1"), (0.9f, "diamond_2"), (1.0f, "diamond_3"), (1.1f, "diamond_0")).Build(),
        B("fireball/Burn", 0.3f, true).Frames("", Frames("fireball", 3)).Build(),
        B("laser/Hum", 0.2f, true).Frames("Beam", Frames("laser_beam", 2)).Build(),
        B("water/Wave", 1.0f, true).Frames("", "water_top", "water_top_1", "water_top_2", "water_top_3").Build(),
        B("lava/Flow", 0.9f, true).Frames("", Frames("lava", 3)).Build(),
    ];
}
