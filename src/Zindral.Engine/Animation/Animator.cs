/*
 * Turns a controller's states into positions, rotations, scales, sprites and opacities of scene
 * parts. EnsureBound comes first and rebuilds parameter values, layer states and part slots when
 * they no longer match the controller. Evaluate then has Advance move each layer's clocks, fire
 * clip events and start or finish transitions, and afterwards ApplyPose mixes the layers over the
 * rest values and writes the result. The pose arrays run parallel to slots, and values to the
 * controller's parameters. Event handlers can call back into this class mid-update, so Advance
 * looks at its layer again after firing.
 */
using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the parts below it: parameters drive
/// transitions between states, each state's clip poses the parts, higher layers override lower ones,
/// and clip events call methods by name on this object's components. Updated once a frame after
/// every Update. A part property no playing clip animates returns to the value it had when bound.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    /// <summary>
    /// Every parameter type is stored as a float: a bool or trigger is 0 or 1, and an integer is
    /// exact up to 16,777,216.
    /// </summary>
    private float[] values = [];
    private string[] valueNames = [];
    private float[] layerWeights = [];
    private LayerRuntime[] layers = [];
    private Slot[] slots = [];
    private Pose[] pose = [];
    private Pose[] layerPose = [];
    private Pose[] nextPose = [];
    /// <summary>
    /// The controller Generation the slots were built for; -1 forces the next EnsureBound to bind
    /// again.
    /// </summary>
    private int boundGeneration = -1;

    /// <summary>
    /// Place in the AnimationSystem list, written by that system; -1 means not listed.
    /// </summary>
    internal int systemIndex = -1;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            // Parameter values and layer states belong to the old controller and are dropped.
            // Binding waits for the next call that needs it.
            values = [];
            valueNames = [];
            layers = [];
            boundGeneration = -1;
        }
    }

    /// <summary>Multiplies every state's speed (0 freezes the pose).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Runs on real time, for menus that animate while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    public int LayerCount => controller?.Layers.Count ?? 0;

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(name, value);
    public void SetInteger(string name, int value) => Set(name, value);
    /// <summary>Sets a trigger until a transition that tests it fires.</summary>
    public void SetTrigger(string name) => Set(name, 1f);
    public void ResetTrigger(string name) => Set(name, 0f);

    public bool GetBool(string name) => Get(name) != 0f;
    public float GetFloat(string name) => Get(name);
    public int GetInteger(string name) => (int)Get(name);

    public bool HasParameter(string name)
    {
        // Prepares the controller without binding, so asking for a missing parameter logs no
        // warning, unlike the getters and setters.
        controller?.Prepare();
        return controller != null && controller.ParameterIndex(name) >= 0;
    }

    // ---- states ----

    /// <summary>
    /// Switches a layer (or, with -1, the first layer that has the state) to a state at once. Without a
    /// time, a state already playing goes on; with one, it starts there (0..1 of its clip).
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!EnsureBound()) return;
        var li = layer;
        var si = -1;
        if (li >= 0)
        {
            if (li < layers.Length) si = controller!.Layers[li].stateIndex.GetValueOrDefault(stateName, -1);
        }
        else
        {
            // Stops at the first layer that has the state, but the loop still increments once
            // after the hit; the decrement below undoes that. A hit on layer 0 leaves the loop
            // with 1 and ends as 0.
            for (li = 0; li < layers.Length && si < 0; li++) si = controller!.Layers[li].stateIndex.GetValueOrDefault(stateName, -1);
            li--;
        }
        if (si < 0)
        {
            if (controller!.FirstTime($"state {stateName} {layer}"))
                Log.Warning($"animator on '{SceneObject.Name}': controller '{controller.Name}' has no state '{stateName}' on layer {layer}");
            return;
        }
        ref var l = ref layers[li];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            // Only a state playing outside a fade goes on undisturbed. During a fade, asking for
            // the state that is fading out cancels the fade and restarts it from 0.
            if (l.Current == si && l.Next < 0) return;
            normalizedTime = 0f;
        }
        l.Current = si;
        l.Time = normalizedTime * controller!.Layers[li].States[si].Length;
        // Lets events placed exactly at the start time fire on the next Advance, which otherwise
        // leaves out the start of its interval.
        l.Fresh = true;
        l.Next = -1;
    }

    /// <summary>The state a layer plays (during a cross-fade, the one fading out).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        ref var l = ref layers[layer];
        return Info(layer, l.Current, l.Time);
    }

    /// <summary>The state fading in, or an empty info when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        if (!ValidLayer(layer)) return default;
        ref var l = ref layers[layer];
        return l.Next < 0 ? default : Info(layer, l.Next, l.NextTime);
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && layers[layer].Next >= 0;

    /// <summary>
    /// An invalid layer gives a default info whose Name is null, hence the empty string.
    /// </summary>
    public string GetCurrentStateName(int layer) => GetCurrentAnimatorStateInfo(layer).Name ?? "";

    public bool IsInState(int layer, string stateName) => GetCurrentStateName(layer) == stateName;

    public string GetCurrentStateName(string layerName) => GetCurrentStateName(GetLayerIndex(layerName));

    public int GetLayerIndex(string layerName) => controller?.GetLayerIndex(layerName) ?? -1;

    public float GetLayerWeight(int layer) => ValidLayer(layer) ? layerWeights[layer] : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (ValidLayer(layer)) layerWeights[layer] = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>Finds the parts again, takes their current values as rest values, and restarts every layer.</summary>
    public void Rebind()
    {
        // Parameter values survive, because BindParameters keeps them while the names match.
        // Emptying the layers makes EnsureBound create them anew, which also resets their weights
        // to the controller's.
        boundGeneration = -1;
        layers = [];
        EnsureBound();
    }

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        if (SceneObject.Scene is { } scene) AnimationSystem.Of(scene).Add(this);
    }

    protected internal override void OnDisable()
    {
        // AnimationSystem.Of goes through GetOrAddSystem, so an unloaded scene is not asked for a
        // system here.
        if (SceneObject.Scene is { IsUnloaded: false } scene) AnimationSystem.Of(scene).Remove(this);
    }

    /// <summary>
    /// Empty slots and generation -1 send the copy through BindParts, while an unchanged layer
    /// count lets EnsureBound keep the layer states.
    /// </summary>
    protected internal override void OnCloned(Component source)
    {
        // The copy's parts are its own: bind them afresh (parameter values and layer states carry over).
        systemIndex = -1;
        slots = [];
        boundGeneration = -1;
    }

    // ---- evaluation ----

    internal void Evaluate(float dt)
    {
        if (!EnsureBound()) return;
        dt *= Speed;
        // All layers advance before the pose is applied, so a state change made by an event or
        // transition shows in the same frame.
        for (var i = 0; i < layers.Length; i++) Advance(i, dt);
        ApplyPose();
    }

    private bool EnsureBound()
    {
        var c = controller;
        if (c == null) return false;
        c.Prepare();
        // The quick way out on nearly every call: Generation tells whether the controller changed
        // since binding.
        if (boundGeneration == c.Generation && slots.Length == c.Slots.Count) return true;
        BindParameters(c);
        // With an unchanged layer count the running states and weights are kept through a rebind;
        // Advance replaces a state index that has fallen out of range.
        if (layers.Length != c.Layers.Count)
        {
            layers = new LayerRuntime[c.Layers.Count];
            layerWeights = new float[c.Layers.Count];
            for (var i = 0; i < layers.Length; i++)
            {
                // Next must be set to -1 explicitly, since the struct's default of 0 would mean a
                // fade into state 0.
                layers[i] = new LayerRuntime { Current = DefaultState(c.Layers[i]), Fresh = true, Next = -1 };
                layerWeights[i] = c.Layers[i].Weight;
            }
        }
        BindParts(c);
        boundGeneration = c.Generation;
        return true;
    }

    /// <summary>
    /// Carries values over by name when the parameter list changes. If a lone Speed at 3 becomes
    /// Jump and Speed, Jump takes its default and Speed stays 3.
    /// </summary>
    private void BindParameters(AnimatorController c)
    {
        if (valueNames.Length == c.Parameters.Count && values.Length == valueNames.Length)
        {
            var same = true;
            for (var i = 0; i < valueNames.Length && same; i++) same = valueNames[i] == c.Parameters[i].Name;
            if (same) return;
        }
        var fresh = new float[c.Parameters.Count];
        var names = new string[fresh.Length];
        for (var i = 0; i < fresh.Length; i++)
        {
            names[i] = c.Parameters[i].Name;
            var old = Array.IndexOf(valueNames, names[i]);
            fresh[i] = old >= 0 && old < values.Length ? values[old] : c.Parameters[i].DefaultValue;
        }
        values = fresh;
        valueNames = names;
    }

    /// <summary>
    /// Reads each part's present value as its rest value, so binding in the middle of an animation
    /// makes the pose shown at that moment the rest pose.
    /// </summary>
    private void BindParts(AnimatorController c)
    {
        var n = c.Slots.Count;
        slots = new Slot[n];
        pose = new Pose[n];
        layerPose = new Pose[n];
        nextPose = new Pose[n];
        for (var i = 0; i < n; i++)
        {
            var (path, property) = c.Slots[i];
            var part = FindPart(path);
            ref var s = ref slots[i];
            s.Property = property;
            if (part == null)
            {
                if (c.FirstTime($"part {path}")) Log.Warning($"animator on '{SceneObject.Name}': no part '{path}' for controller '{c.Name}'");
                // The slot keeps its place with Valid false, because states refer to slots by
                // index; Push then skips it.
                continue;
            }
            s.Transform = part;
            switch (property)
            {
                case AnimatedProperty.Position: s.Rest.V = part.LocalPosition; s.Valid = true; break;
                case AnimatedProperty.Rotation: s.Rest.F = part.LocalRotation; s.Valid = true; break;
                case AnimatedProperty.Scale: s.Rest.V = part.LocalScale; s.Valid = true; break;
                case AnimatedProperty.Sprite:
                    s.Renderer = part.SceneObject.GetComponent<SpriteRenderer>();
                    s.Rest.S = s.Renderer?.Sprite;
                    s.Valid = s.Renderer != null;
                    break;
                default:
                    s.Opacity = part.SceneObject.GetComponent<IHasOpacity>();
                    s.Rest.F = s.Opacity?.Opacity ?? 1f;
                    s.Valid = s.Opacity != null;
                    break;
            }
        }
    }

    /// <summary>
    /// An empty path is the animator's own object. A path with slashes is followed child by child
    /// and must match in full, while a single name not found directly is searched for deeper down.
    /// </summary>
    private Transform? FindPart(string path)
    {
        if (path.Length == 0) return Transform;
        Transform? t = Transform;
        foreach (var segment in path.Split('/'))
        {
            t = t.Find(segment);
            if (t == null) break;
        }
        return t ?? (path.Contains('/') ? null : Transform.FindDeep(path));
    }

    /// <summary>
    /// Gives -1 for a layer without states, and the first state when no default is set or the
    /// default is not in the list.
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
        // Remembered to notice when an event handler switches the state; the rest of this step
        // would otherwise act on a state no longer playing.
        var playing = l.Current;
        var state = def.States[playing];
        var before = l.Time;
        // Time runs on past the clip's length and is wrapped only when sampled, so exit times and
        // event passes can count whole loops.
        l.Time += dt * state.Speed;
        var fresh = l.Fresh;
        // Cleared before the events fire, so that a Play call from a handler can set it again
        // without being overwritten.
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
            l = ref layers[li];
            // An event of the incoming state may have called Play, which ends the fade.
            if (l.Next < 0) return;
            // The fade runs on the animator's time, not on either state's speed.
            l.FadeElapsed += dt;
            if (l.FadeElapsed >= l.FadeDuration)
            {
                l.Current = l.Next;
                // The incoming state keeps the time it gathered while fading: at speed 1, it goes
                // on from about 0.3 s after a 0.3 s fade. Fresh stays false, as its opening events
                // have already had their turn.
                l.Time = l.NextTime;
                l.Next = -1;
            }
            // Transitions are not tested during a fade, so a fade can be cut short only by Play or
            // a rebind.
            return;
        }

        var transition = FindTransition(def, state, l.Time);
        if (transition == null) return;
        var target = transition.Destination.index;
        // The stored index is trusted only if it still points at the destination in this layer;
        // otherwise the list is searched.
        if (target < 0 || target >= def.States.Count || def.States[target] != transition.Destination)
            target = def.States.IndexOf(transition.Destination);
        if (target < 0) return;
        if (transition.Duration <= 0f)
        {
            l.Current = target;
            l.Time = 0f;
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
        // Any-state transitions come before the state's own, and within each list the first that
        // passes wins, so list order is priority.
        foreach (var t in def.AnyStateTransitions)
        {
            // Without this check a condition that stays true would restart the state again and
            // again.
            if (t.Destination == state && !t.CanTransitionToSelf) continue;
            if (Passes(t, state, time)) return Fired(t);
        }
        foreach (var t in state.Transitions)
            if (Passes(t, state, time)) return Fired(t);
        return null;
    }

    private bool Passes(AnimatorTransition t, AnimatorState from, float time)
    {
        // Exit time is counted in clip lengths and is not wrapped: with a 2 s state, 1.5 is
        // reached after 3 s, in the second pass of a loop.
        if (t.HasExitTime && time / from.Length < t.ExitTime) return false;
        var indices = t.parameterIndices;
        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            // Uses the prepared indices while their count matches the conditions, and otherwise
            // looks the name up. An unknown parameter blocks the transition.
            var pi = indices != null && indices.Length == conditions.Count ? indices[i] : controller!.ParameterIndex(conditions[i].Parameter);
            if (pi < 0 || !conditions[i].Holds(values[pi])) return false;
        }
        // Conditions are joined by "and"; with none of them and no exit time, the transition
        // passes at once.
        return true;
    }

    /// <summary>Consumes the triggers the transition tested.</summary>
    private AnimatorTransition Fired(AnimatorTransition t)
    {
        var c = controller!;
        foreach (var condition in t.Conditions)
        {
            // Only the transition that fires uses up its triggers; one that fails a later
            // condition leaves them set for another try.
            var pi = c.ParameterIndex(condition.Parameter);
            if (pi >= 0 && c.Parameters[pi].Type == AnimatorParameterType.Trigger) values[pi] = 0f;
        }
        return t;
    }

    /// <summary>Calls the clip's events whose time passed in (before, now]; [before, now] right after the state began.</summary>
    private void FireEvents(AnimatorState state, float before, float now, bool inclusive)
    {
        var clip = state.Clip;
        // Time running backwards, from a negative speed, fires no events.
        if (clip == null || clip.Events.Count == 0 || now < before) return;
        var length = clip.Length;
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            // A loop of almost no length is treated as a single pass, which avoids dividing by a
            // value near zero below.
            if (!clip.Loop || length <= 1e-4f)
            {
                if ((inclusive ? e.Time >= before : e.Time > before) && e.Time <= now) AnimationEventDispatcher.Send(this, e);
                continue;
            }
            // Once per pass: every time e.Time + k·length falls in the interval.
            var k = MathF.Max(0f, MathF.Ceiling((before - e.Time) / length));
            // With length 1, an event at 0.25 and an interval from 0.9 to 1.3, k is 1 and the
            // event fires at 1.25. If the last step ended exactly on 1.25, the next line moves on
            // to 2.25, so it does not fire twice.
            var at = e.Time + k * length;
            if (!inclusive && at <= before) at += length;
            // The guard caps one event at 64 calls per step, so a huge step over a short loop
            // cannot stall the frame.
            for (var guard = 0; at <= now && guard < 64; guard++)
            {
                AnimationEventDispatcher.Send(this, e);
                at += length;
            }
        }
    }

    private void ApplyPose()
    {
        var n = slots.Length;
        if (n == 0) return;
        // Starting from the rest values is what brings back a property no clip animates. It also
        // means that other code's changes to a bound property are overwritten each frame.
        for (var i = 0; i < n; i++) pose[i] = slots[i].Rest;
        var c = controller!;
        for (var li = 0; li < layers.Length; li++)
        {
            ref var l = ref layers[li];
            var weight = layerWeights[li];
            var states = c.Layers[li].States;
            if (weight <= 0f || l.Current < 0 || l.Current >= states.Count) continue;
            // At full weight and outside a fade the clip can write straight over the lower layers,
            // with no copying or blending.
            if (l.Next < 0 && weight >= 1f)
            {
                Write(states[l.Current], l.Time, pose);
                continue;
            }
            Array.Copy(pose, layerPose, n);
            Write(states[l.Current], l.Time, layerPose);
            if (l.Next >= 0)
            {
                // Both sides of the fade start from the lower layers' pose, so a property only one
                // of the states animates fades to or from the value below it.
                Array.Copy(pose, nextPose, n);
                Write(states[l.Next], l.NextTime, nextPose);
                // With 0.1 s elapsed of a 0.4 s fade, the incoming state counts for 0.25.
                Blend(layerPose, nextPose, l.FadeDuration > 0f ? Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f) : 1f);
            }
            Blend(pose, layerPose, weight);
        }
        for (var i = 0; i < n; i++) Push(ref slots[i], pose[i]);
    }

    private static void Write(AnimatorState state, float time, Pose[] target)
    {
        var clip = state.Clip;
        // A state without a clip leaves the target alone, so the layers below show through.
        if (clip == null) return;
        var t = clip.Wrap(time);
        foreach (var (ti, property, slot) in state.slots)
        {
            var track = clip.Tracks[ti];
            ref var p = ref target[slot];
            switch (property)
            {
                case AnimatedProperty.Position: p.V = AnimationTrack.Sample(track.Position, t); break;
                case AnimatedProperty.Rotation: p.F = AnimationTrack.Sample(track.Rotation, t); break;
                case AnimatedProperty.Scale: p.V = AnimationTrack.Sample(track.Scale, t); break;
                case AnimatedProperty.Sprite: p.S = AnimationTrack.Sample(track.Sprite, t); break;
                default: p.F = AnimationTrack.Sample(track.Opacity, t); break;
            }
        }
    }

    private static void Blend(Pose[] into, Pose[] toward, float w)
    {
        for (var i = 0; i < into.Length; i++)
        {
            ref var a = ref into[i];
            var b = toward[i];
            a.V = Vector2.Lerp(a.V, b.V, w);
            a.F += (b.F - a.F) * w;
            // Sprites cannot be mixed, so the picture switches over at the halfway point.
            if (w >= 0.5f) a.S = b.S;
        }
    }

    /// <summary>
    /// Writes only values that differ, so a pose that holds still calls no setters on the parts.
    /// </summary>
    private static void Push(ref Slot s, in Pose p)
    {
        if (!s.Valid) return;
        var t = s.Transform!;
        switch (s.Property)
        {
            case AnimatedProperty.Position: if (t.LocalPosition != p.V) t.LocalPosition = p.V; break;
            case AnimatedProperty.Rotation: if (t.LocalRotation != p.F) t.LocalRotation = p.F; break;
            case AnimatedProperty.Scale: if (t.LocalScale != p.V) t.LocalScale = p.V; break;
            case AnimatedProperty.Sprite: if (s.Renderer!.Sprite != p.S) s.Renderer.Sprite = p.S; break;
            default: if (s.Opacity!.Opacity != p.F) s.Opacity.Opacity = p.F; break;
        }
    }

    private AnimatorStateInfo Info(int layer, int state, float time)
    {
        if (state < 0) return default;
        var s = controller!.Layers[layer].States[state];
        // The normalized time is not wrapped: 3 s into a 2 s loop is reported as 1.5.
        return new AnimatorStateInfo(s.Name, time / s.Length, s.Length, s.Speed, s.Clip?.Loop ?? false);
    }

    private bool ValidLayer(int layer)
    {
        if (!EnsureBound()) return false;
        if (layer >= 0 && layer < layers.Length) return true;
        if (controller!.FirstTime($"layer {layer}"))
            Log.Warning($"animator on '{SceneObject.Name}': controller '{controller.Name}' has no layer {layer}");
        return false;
    }

    private void Set(string name, float value)
    {
        var i = IndexOf(name);
        if (i >= 0) values[i] = value;
    }

    private float Get(string name)
    {
        var i = IndexOf(name);
        return i >= 0 ? values[i] : 0f;
    }

    private int IndexOf(string name)
    {
        // Binding first keeps values in step with the controller's parameter indices. Without a
        // controller or a matching parameter the result is -1, so Set does nothing and Get returns
        // 0.
        if (!EnsureBound()) return -1;
        var i = controller!.ParameterIndex(name);
        if (i < 0 && controller.FirstMissingParameter(name))
            Log.Warning($"animator on '{SceneObject.Name}': controller '{controller.Name}' has no parameter '{name}'");
        return i;
    }

    /// <summary>
    /// Play state of one layer, held in an array and changed through refs; a plain local copy would
    /// lose the changes. Current is -1 when the layer has no state, Next is -1 outside a fade.
    /// </summary>
    private struct LayerRuntime
    {
        public int Current;
        public float Time;
        public bool Fresh;
        public int Next;
        public float NextTime;
        public bool NextFresh;
        public float FadeElapsed;
        public float FadeDuration;
    }

    private struct Slot
    {
        public AnimatedProperty Property;
        public Transform? Transform;
        public SpriteRenderer? Renderer;
        public IHasOpacity? Opacity;
        public Pose Rest;
        public bool Valid;
    }

    /// <summary>
    /// One slot's value, of which only the field matching the slot's property counts: V for
    /// position and scale, F for rotation and opacity, S for the sprite.
    /// </summary>
    private struct Pose
    {
        public Vector2 V;
        public float F;
        public Sprite? S;
    }
}
