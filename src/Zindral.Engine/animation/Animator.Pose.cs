/*
 * Turns the clips the layers play into one value per slot, a slot being one property of one part,
 * and writes those values to the scene. EnsureBound calls BindParts, which finds the components
 * behind the controller's slots and records their rest values; Evaluate calls ApplyPose once the
 * layers have advanced. ApplyPose starts from the rest values, has Write sample clips and Blend
 * mix fades and layer weights, then hands each result to Push. An index means the same slot in
 * slots, pose, layerPose and nextPose, so the four are sized together.
 */
using System.Numerics;

namespace Zindral.Engine;

/// <summary>Binding the clips' part paths to the rig and writing the blended pose to it.</summary>
public sealed partial class Animator
{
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
                // The slot stays in place with Valid false, because the indices stored in the
                // states count it; Push then skips it. The key holds only the path, so a part with
                // several animated properties is logged once per controller.
                if (c.FirstTime($"part {path}")) Log.Warning($"animator on '{SceneObject.Name}': no part '{path}' for controller '{c.Name}'");
                continue;
            }
            s.Transform = part;
            // Rest values are read from the part as it stands now, so binding again in the middle
            // of a clip makes the current pose the new rest.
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

    private Transform? FindPart(string path)
    {
        if (path.Length == 0) return Transform;
        Transform? t = Transform;
        foreach (var segment in path.Split('/'))
        {
            t = t.Find(segment);
            if (t == null) break;
        }
        // Only a single name falls back to the deep search; "Body/ArmR" must match step by step
        // from the animator's object or it yields null.
        return t ?? (path.Contains('/') ? null : Transform.FindDeep(path));
    }

    private void ApplyPose()
    {
        var n = slots.Length;
        if (n == 0) return;
        // Starting from rest each time is what returns a property to its bound value once no
        // playing state animates it.
        for (var i = 0; i < n; i++) pose[i] = slots[i].Rest;
        var c = controller!;
        for (var li = 0; li < layers.Length; li++)
        {
            ref var l = ref layers[li];
            var weight = layerWeights[li];
            var states = c.Layers[li].States;
            if (weight <= 0f || l.Current < 0 || l.Current >= states.Count) continue;
            // With full weight and no fade the clip can write straight over the lower layers'
            // result; slots it lacks keep what those layers left.
            if (l.Next < 0 && weight >= 1f)
            {
                Write(states[l.Current], l.Time, pose);
                continue;
            }
            // Both buffers start as copies of the lower layers' result, so a slot the state
            // doesn't animate blends with itself and stays put. With 10 below, 20 in the clip and
            // weight 0.5, the slot ends at 15.
            Array.Copy(pose, layerPose, n);
            Write(states[l.Current], l.Time, layerPose);
            if (l.Next >= 0)
            {
                Array.Copy(pose, nextPose, n);
                Write(states[l.Next], l.NextTime, nextPose);
                // The fade is mixed before the layer weight: 0.1 s into a 0.4 s fade, layerPose
                // moves 0.25 of the way to the next state.
                Blend(layerPose, nextPose, l.FadeDuration > 0f ? Math.Clamp(l.FadeElapsed / l.FadeDuration, 0f, 1f) : 1f);
            }
            Blend(pose, layerPose, weight);
        }
        for (var i = 0; i < n; i++) Push(ref slots[i], pose[i]);
    }

    private static void Write(AnimatorState state, float time, Pose[] target)
    {
        var clip = state.Clip;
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
            // Sprites can't be mixed, so the switch comes at half: a layer of weight 0.4 never
            // shows its sprite over a lower one.
            if (w >= 0.5f) a.S = b.S;
        }
    }

    private static void Push(ref Slot s, in Pose p)
    {
        if (!s.Valid) return;
        var t = s.Transform!;
        switch (s.Property)
        {
            // Comparing first means the setter runs only when the value differs, so parts at rest
            // cost no writes.
            case AnimatedProperty.Position: if (t.LocalPosition != p.V) t.LocalPosition = p.V; break;
            case AnimatedProperty.Rotation: if (t.LocalRotation != p.F) t.LocalRotation = p.F; break;
            case AnimatedProperty.Scale: if (t.LocalScale != p.V) t.LocalScale = p.V; break;
            case AnimatedProperty.Sprite: if (s.Renderer!.Sprite != p.S) s.Renderer.Sprite = p.S; break;
            default: if (s.Opacity!.Opacity != p.F) s.Opacity.Opacity = p.F; break;
        }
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
    /// The slot's property decides which field counts: V for position and scale, F for rotation and
    /// opacity, S for sprites.
    /// </summary>
    private struct Pose
    {
        public Vector2 V;
        public float F;
        public Sprite? S;
    }
}
