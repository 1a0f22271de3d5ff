/*
 * Advances a layer's state machine by one frame; Evaluate calls Advance for each layer in index
 * order, then applies the pose. A step moves the clip time, fires the events passed, then either
 * carries on a running cross-fade or looks for one transition to take. Layers share the parameter
 * values, so a trigger used up by a lower layer is already 0 for the layers after it. Events run
 * other code in mid-step, which can change the layers, so Advance reads its layer again after
 * firing.
 */
using System.Numerics;

namespace Zindral.Engine;

/// <summary>Advancing each layer: state time, clip events, transitions and cross-fades.</summary>
public sealed partial class Animator
{
    /// <summary>
    /// -1 for a layer without states; a default that is unset or not in the layer's list falls back
    /// to the first state.
    /// </summary>
    private static int DefaultState(AnimatorLayer layer) =>
        layer.States.Count == 0 ? -1 : layer.DefaultState is { } d && layer.States.IndexOf(d) is var i and >= 0 ? i : 0;

    private void Advance(int li, float dt)
    {
        var def = controller!.Layers[li];
        ref var l = ref layers[li];
        if (l.Current < 0 || l.Current >= def.States.Count)
        {
            l.Current = DefaultState(def);
            if (l.Current < 0) return;
            l.Time = 0f;
            l.Fresh = true;
        }
        var playing = l.Current;
        var state = def.States[playing];
        var before = l.Time;
        l.Time += dt * state.Speed;
        var fresh = l.Fresh;
        l.Fresh = false;
        FireEvents(state, before, l.Time, fresh);
        l = ref layers[li]; // an event may have re-bound the animator
        if (l.Current != playing) return; // an event played another state

        if (l.Next >= 0)
        {
            var next = def.States[l.Next];
            var nextBefore = l.NextTime;
            l.NextTime += dt * next.Speed;
            var nextFresh = l.NextFresh;
            l.NextFresh = false;
            FireEvents(next, nextBefore, l.NextTime, nextFresh);
            // Rebinding replaces the layers array, so the old ref would write to a discarded one;
            // Play clears Next, which ends the fade here.
            l = ref layers[li];
            if (l.Next < 0) return;
            l.FadeElapsed += dt;
            if (l.FadeElapsed >= l.FadeDuration)
            {
                // The incoming state keeps the time it gained while fading in, and Fresh stays
                // false because its events at time 0 were already handled through NextFresh.
                l.Current = l.Next;
                l.Time = l.NextTime;
                l.Next = -1;
            }
            return;
        }

        var transition = FindTransition(def, state, l.Time);
        if (transition == null) return;
        var target = transition.Destination.index;
        // The stored index is only a shortcut: it counts only if this layer holds the destination
        // at that place, else the list is searched.
        if (target < 0 || target >= def.States.Count || def.States[target] != transition.Destination)
            target = def.States.IndexOf(transition.Destination);
        if (target < 0) return;
        if (transition.Duration <= 0f)
        {
            l.Current = target;
            l.Time = 0f;
            // Makes the next step include events at exactly time 0, which the open start of the
            // interval would otherwise skip.
            l.Fresh = true;
        }
        else
        {
            l.Next = target;
            l.NextTime = 0f;
            l.NextFresh = true;
            l.FadeElapsed = 0f;
            l.FadeDuration = transition.Duration;
        }
    }

    private AnimatorTransition? FindTransition(AnimatorLayer def, AnimatorState state, float time)
    {
        foreach (var t in def.AnyStateTransitions)
        {
            if (t.Destination == state && !t.CanTransitionToSelf) continue;
            if (Passes(t, state, time)) return Fired(t);
        }
        foreach (var t in state.Transitions)
            if (Passes(t, state, time)) return Fired(t);
        return null;
    }

    /// <summary>
    /// Time is not wrapped: with length 2 and ExitTime 0.75 the exit opens at 1.5 s and, playing
    /// forward, stays open in later loops.
    /// </summary>
    private bool Passes(AnimatorTransition t, AnimatorState from, float time) =>
        !(t.HasExitTime && time / from.Length < t.ExitTime) && ConditionsHold(t);

    /// <summary>Every condition of the transition holds with the parameters as they are.</summary>
    private bool ConditionsHold(AnimatorTransition t)
    {
        var indices = t.parameterIndices;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var pi = indices != null && indices.Length == conditions.Count ? indices[i] : controller!.ParameterIndex(conditions[i].Parameter);
            // An unknown parameter fails the condition, so it holds the transition back.
            if (pi < 0 || !conditions[i].Holds(values[pi])) return false;
        }
        return true;
    }

    /// <summary>Consumes the triggers the transition tested.</summary>
    private AnimatorTransition Fired(AnimatorTransition t)
    {
        var c = controller!;
        foreach (var condition in t.Conditions)
        {
            var pi = c.ParameterIndex(condition.Parameter);
            if (pi >= 0 && c.Parameters[pi].Type == AnimatorParameterType.Trigger) values[pi] = 0f;
        }
        return t;
    }

    /// <summary>Calls the clip's events whose time passed in (before, now]; [before, now] right after the state began.</summary>
    private void FireEvents(AnimatorState state, float before, float now, bool inclusive)
    {
        var clip = state.Clip;
        if (clip == null || clip.Events.Count == 0 || now < before) return;
        var length = clip.Length;
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!clip.Loop || length <= 1e-4f)
            {
                if ((inclusive ? e.Time >= before : e.Time > before) && e.Time <= now) AnimationEventDispatcher.Send(this, e);
                continue;
            }
            // Once per pass: every time e.Time + k·length falls in the interval.
            var k = MathF.Max(0f, MathF.Ceiling((before - e.Time) / length));
            // First pass not before the interval: length 2, event at 0.5, interval 2.4 to 4.6
            // gives k = 1, so it fires at 2.5 and 4.5.
            var at = e.Time + k * length;
            // A pass exactly at the start belonged to the previous step.
            if (!inclusive && at <= before) at += length;
            // At most 64 calls per event in one step; further passes are dropped.
            for (var guard = 0; at <= now && guard < 64; guard++)
            {
                AnimationEventDispatcher.Send(this, e);
                at += length;
            }
        }
    }
}
