namespace Zindral.Engine;

/// <summary>
/// The keys of one part in one clip. Positions, rotations, scales and opacity interpolate linearly
/// and hold before the first and after the last key; sprites switch at their keys. An empty list
/// leaves that property of the part alone.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path) => Path = path;

    /// <summary>"" for the animator's own object, "Body/ArmR" for a child path; a single name also finds a deeper part.</summary>
    public string Path { get; }

    public List<Vector2Keyframe> Position { get; } = new();
    /// <summary>Local rotation in degrees.</summary>
    public List<Keyframe> Rotation { get; } = new();
    public List<Vector2Keyframe> Scale { get; } = new();
    public List<SpriteKeyframe> Sprite { get; } = new();
    public List<Keyframe> Opacity { get; } = new();

    internal bool Has(AnimatedProperty p) => p switch
    {
        AnimatedProperty.Position => Position.Count > 0,
        AnimatedProperty.Rotation => Rotation.Count > 0,
        AnimatedProperty.Scale => Scale.Count > 0,
        AnimatedProperty.Sprite => Sprite.Count > 0,
        _ => Opacity.Count > 0,
    };

    internal void SortKeys()
    {
        Position.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Rotation.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Scale.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Sprite.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        Opacity.Sort(static (a, b) => a.Time.CompareTo(b.Time));
    }

    internal static System.Numerics.Vector2 Sample(List<Vector2Keyframe> keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t >= b.Time) continue;
            var a = keys[i - 1];
            return System.Numerics.Vector2.Lerp(a.Value, b.Value, (t - a.Time) / (b.Time - a.Time));
        }
        return keys[^1].Value;
    }

    internal static float Sample(List<Keyframe> keys, float t)
    {
        if (t <= keys[0].Time) return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (t >= b.Time) continue;
            var a = keys[i - 1];
            return a.Value + (b.Value - a.Value) * (t - a.Time) / (b.Time - a.Time);
        }
        return keys[^1].Value;
    }

    internal static Sprite? Sample(List<SpriteKeyframe> keys, float t)
    {
        var s = keys[0].Sprite;
        for (var i = 1; i < keys.Count && keys[i].Time <= t; i++) s = keys[i].Sprite;
        return s;
    }
}
