namespace Zindral.Engine;

/// <summary>A state of a controller layer: the clip it plays, at what speed, and its ways out.</summary>
public sealed class AnimatorState
{
    internal int index;
    /// <summary>Per animated track property, the index of the pose slot it writes (made by the controller).</summary>
    internal (int Track, AnimatedProperty Property, int Slot)[] slots = [];

    public AnimatorState(string name, AnimationClip? clip, float speed = 1f)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; }
    public List<AnimatorTransition> Transitions { get; } = new();

    /// <summary>Seconds of one pass through the clip (1 without a clip, so exit times still count seconds).</summary>
    public float Length => Clip is { Length: > 0f } c ? c.Length : 1f;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}
