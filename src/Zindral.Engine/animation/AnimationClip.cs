namespace Zindral.Engine;

/// <summary>
/// Keyframed motion of a rig: one <see cref="AnimationTrack"/> per part, and events at clip times. A
/// looping clip wraps at <see cref="Length"/>; another holds its last pose. Build it before the first
/// animator plays it (or call <see cref="AnimatorController.MarkChanged"/> after editing).
/// </summary>
public sealed class AnimationClip
{
    private bool sorted;

    public AnimationClip(string name, float length, bool loop = true)
    {
        if (!(length >= 0f)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length is 0 or more seconds");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public List<AnimationTrack> Tracks { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    /// <summary>The track of a part, added when missing.</summary>
    public AnimationTrack Track(string path)
    {
        foreach (var t in Tracks)
            if (t.Path == path) return t;
        var created = new AnimationTrack(path);
        Tracks.Add(created);
        sorted = false;
        return created;
    }

    public AnimationClip AddEvent(float time, string functionName)
    {
        Events.Add(new AnimationEvent(time, functionName));
        sorted = false;
        return this;
    }

    /// <summary>The clip time for a time since the state started (wraps when looping, else holds at the ends).</summary>
    public float Wrap(float elapsed)
    {
        if (Length <= 0f) return 0f;
        if (!Loop) return Math.Clamp(elapsed, 0f, Length);
        var t = elapsed % Length;
        return t < 0f ? t + Length : t;
    }

    internal void Prepare(bool force)
    {
        if (sorted && !force) return;
        foreach (var t in Tracks) t.SortKeys();
        Events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        sorted = true;
    }
}
