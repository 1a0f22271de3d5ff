namespace Zindral.Engine;

/// <summary>
/// Resting: an animator far off screen whose next frames would only move its clip times (a spinning
/// coin) leaves the per-frame pass and takes the time it missed in one go when anything asks it
/// something or it comes near the screen again.
/// </summary>
public sealed partial class Animator
{
    /// <summary>The system holding this animator at rest, or null while it is advanced every frame.</summary>
    internal AnimationSystem? restingIn;
    internal int restIndex = -1;
    /// <summary>The system's clock (game or real time, as this animator runs) when it went to rest.</summary>
    internal double restedAt;

    /// <summary>Brings a resting animator back to the per-frame pass, its clip times caught up.</summary>
    private void Wake() => restingIn?.Wake(this);

    /// <summary>
    /// True when advancing would only add to the clip times: every layer plays one state with no
    /// events and no cross-fade, and each transition it could take has a condition that fails now
    /// (parameters change only through calls that wake the animator).
    /// </summary>
    internal bool CanRest()
    {
        var c = controller;
        if (c == null || boundGeneration != c.Generation || layers.Length != c.Layers.Count) return false;
        for (var li = 0; li < layers.Length; li++)
        {
            ref var l = ref layers[li];
            var def = c.Layers[li];
            if (l.Next >= 0 || l.Current < 0 || l.Current >= def.States.Count) return false;
            var state = def.States[l.Current];
            if (state.Clip is { Events.Count: > 0 }) return false;
            foreach (var t in def.AnyStateTransitions)
                if ((t.Destination != state || t.CanTransitionToSelf) && !Blocked(t)) return false;
            foreach (var t in state.Transitions)
                if (!Blocked(t)) return false;
        }
        return true;
    }

    /// <summary>A condition fails now (a transition without conditions waits only for its exit time, so it is never blocked).</summary>
    private bool Blocked(AnimatorTransition t) => t.Conditions.Count > 0 && !ConditionsHold(t);

    /// <summary>Adds <paramref name="elapsed"/> seconds (before this animator's speed) to every layer's clip time.</summary>
    internal void CatchUp(float elapsed)
    {
        if (!(elapsed > 0f) || controller == null) return;
        elapsed *= Speed;
        for (var li = 0; li < layers.Length && li < controller.Layers.Count; li++)
        {
            ref var l = ref layers[li];
            var states = controller.Layers[li].States;
            if (l.Current >= 0 && l.Current < states.Count) l.Time += elapsed * states[l.Current].Speed;
        }
    }
}
