namespace Zindral.Engine;

/// <summary>
/// A way from a state (or from any state) to <see cref="Destination"/>: it fires when every condition
/// holds and, with <see cref="HasExitTime"/>, once the source has played <see cref="ExitTime"/> of its
/// clip (1 = once through). The new state then fades in over <see cref="Duration"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    internal int[]? parameterIndices;

    public AnimatorTransition(AnimatorState destination) => Destination = destination;

    public AnimatorState Destination { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    public bool HasExitTime { get; set; }
    /// <summary>Normalized time of the source state (may exceed 1 for several loops).</summary>
    public float ExitTime { get; set; } = 1f;
    /// <summary>Cross-fade in seconds; 0 switches at once.</summary>
    public float Duration { get; set; }
    /// <summary>For transitions from any state: may restart the destination while it plays.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    public AnimatorTransition AfterExitTime(float exitTime)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }

    public AnimatorTransition Over(float seconds)
    {
        Duration = seconds;
        return this;
    }
}
