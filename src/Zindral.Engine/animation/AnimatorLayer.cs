namespace Zindral.Engine;

/// <summary>
/// A layer of a controller: its own current state. Higher layers override what lower ones set for
/// the parts their clips animate, blended by <see cref="Weight"/>.
/// </summary>
public sealed class AnimatorLayer
{
    internal Dictionary<string, int> stateIndex = new();

    public AnimatorLayer(string name) => Name = name;

    public string Name { get; }
    public float Weight { get; set; } = 1f;
    public List<AnimatorState> States { get; } = new();
    /// <summary>Where the layer starts; the first state when null.</summary>
    public AnimatorState? DefaultState { get; set; }
    /// <summary>Checked before the current state's own transitions.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var s = new AnimatorState(name, clip, speed);
        States.Add(s);
        return s;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in States)
            if (s.Name == name) return s;
        return null;
    }

    public override string ToString() => Name;
}
