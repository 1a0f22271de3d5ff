namespace Zindral.Game.Gameplay;

/// <summary>
/// A keyframed clip: per part name (the empty name is the object itself) the curves, and the named
/// events called at clip times. Looping clips wrap at <see cref="Length"/>; others hold their end.
/// </summary>
public sealed class AnimationClipData
{
    public AnimationClipData(string name, float length, bool loop, IReadOnlyDictionary<string, PartCurves> curves, IReadOnlyList<ClipEvent> events)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Curves = curves;
        Events = events;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyDictionary<string, PartCurves> Curves { get; }
    public IReadOnlyList<ClipEvent> Events { get; }

    /// <summary>The clip time for a time since the clip started.</summary>
    public float Wrap(float elapsed) =>
        Loop && Length > 0 ? elapsed - MathF.Floor(elapsed / Length) * Length : Math.Clamp(elapsed, 0, Length);
}
