using System.Numerics;

namespace Zindral.Game.Gameplay;

/// <summary>
/// The keys of one part in one clip. Positions, rotations, scales and opacity interpolate linearly
/// between keys and hold before the first and after the last; sprites step. An empty list leaves the
/// part's rest value alone.
/// </summary>
public sealed class PartCurves
{
    public IReadOnlyList<Vector2Key> Position { get; init; } = [];
    public IReadOnlyList<FloatKey> Rotation { get; init; } = [];
    public IReadOnlyList<Vector2Key> Scale { get; init; } = [];
    public IReadOnlyList<SpriteKey> Sprite { get; init; } = [];
    public IReadOnlyList<FloatKey> Opacity { get; init; } = [];

    public static Vector2 Sample(IReadOnlyList<Vector2Key> keys, float t, Vector2 rest) =>
        keys.Count == 0 ? rest : Bracket(keys, t, k => k.Time, out var i, out var f) ? Vector2.Lerp(keys[i - 1].Value, keys[i].Value, f) : keys[i].Value;

    public static float Sample(IReadOnlyList<FloatKey> keys, float t, float rest) =>
        keys.Count == 0 ? rest : Bracket(keys, t, k => k.Time, out var i, out var f) ? keys[i - 1].Value + (keys[i].Value - keys[i - 1].Value) * f : keys[i].Value;

    /// <summary>
    /// Finds where t falls: true with the later key's index and the fraction between it and the one
    /// before, or false with the index of the key that holds (before the first or after the last).
    /// </summary>
    private static bool Bracket<TKey>(IReadOnlyList<TKey> keys, float t, Func<TKey, float> time, out int index, out float fraction)
    {
        fraction = 0;
        index = 0;
        if (t <= time(keys[0])) return false;
        for (var i = 1; i < keys.Count; i++)
            if (t < time(keys[i]))
            {
                var t0 = time(keys[i - 1]);
                index = i;
                fraction = (t - t0) / (time(keys[i]) - t0);
                return true;
            }
        index = keys.Count - 1;
        return false;
    }

    public static string Sample(IReadOnlyList<SpriteKey> keys, float t, string rest)
    {
        if (keys.Count == 0) return rest;
        var s = keys[0].Sprite;
        foreach (var k in keys)
        {
            if (k.Time > t) break;
            s = k.Sprite;
        }
        return s;
    }
}
