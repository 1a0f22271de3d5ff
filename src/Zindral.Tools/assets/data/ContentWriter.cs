/*
 * Converts rigs, animation clips and animator controllers into JObj trees that JsonOut can print.
 * Rigs and Clips share no state and produce no text themselves. Keys come out in the order of the
 * Set calls, and the container sets the layout: a JInline stays on one line, while a filled JObj
 * or list spreads over several. Several optional values are left out instead of being written
 * empty, so whoever reads the JSON has to supply the default for a missing key.
 */
using Zindral.Game.Gameplay;

namespace Zindral.Tools.Assets;

/// <summary>Turns rigs, clips and controllers into the JSON the game's content loaders read.</summary>
public static class ContentWriter
{
    public static JObj Rigs(IEnumerable<RigDefinition> rigs)
    {
        var all = new JObj();
        foreach (var r in rigs)
        {
            var points = new JObj();
            foreach (var (k, v) in r.Points) points.Set(k, new JInline(v.X, v.Y));
            var parts = new List<object?>();
            foreach (var p in r.Parts)
            {
                var part = new JObj().Set("name", p.Name).Set("sprite", p.Sprite).Set("parent", p.Parent)
                    .Set("offset", new JInline(p.Offset.X, p.Offset.Y)).Set("rotation", p.Rotation).Set("z", p.Z).Set("order", p.SortingOrder);
                // A part without a collider gets no "collider" key, unlike the rig itself, whose
                // collider is written in every case.
                if (p.Collider is { } c)
                    part.Set("collider", new JObj().Set("size", new JInline(c.Size.X, c.Size.Y)).Set("offset", new JInline(c.Offset.X, c.Offset.Y)));
                parts.Add(part);
            }
            // Set appends without looking for an earlier key, so rig names must be unique or the
            // object would hold the same key twice.
            all.Set(r.Name, new JObj()
                .Set("skeleton", r.Skeleton)
                .Set("icon", r.Icon)
                .Set("collider", new JObj().Set("size", new JInline(r.ColliderSize.X, r.ColliderSize.Y)).Set("offset", new JInline(r.ColliderOffset.X, r.ColliderOffset.Y)))
                .Set("points", points)
                .Set("parts", parts));
        }
        return new JObj().Set("pixelsPerUnit", AtlasWriter.PixelsPerUnit).Set("rigs", all);
    }

    public static JObj Clips(IEnumerable<AnimationClipData> clips, IEnumerable<AnimatorControllerData> controllers)
    {
        var all = new JObj();
        foreach (var c in clips)
        {
            var curves = new JObj();
            foreach (var (part, pc) in c.Curves)
            {
                var o = new JObj();
                if (pc.Position.Count > 0) o.Set("position", pc.Position.Select(k => (object?)new JInline(k.Time, k.Value.X, k.Value.Y)).ToList());
                // Pairs are short enough to keep the whole track on one line: keys (0, 8) and
                // (0.8, 12) print as [[0, 8], [0.8, 12]]. ToArray matters here, because the array
                // becomes JInline's Items, whereas a list would be taken as one single item.
                if (pc.Rotation.Count > 0) o.Set("rotation", new JInline(pc.Rotation.Select(k => (object?)new JInline(k.Time, k.Value)).ToArray()));
                if (pc.Scale.Count > 0) o.Set("scale", pc.Scale.Select(k => (object?)new JInline(k.Time, k.Value.X, k.Value.Y)).ToList());
                if (pc.Opacity.Count > 0) o.Set("opacity", new JInline(pc.Opacity.Select(k => (object?)new JInline(k.Time, k.Value)).ToArray()));
                if (pc.Sprite.Count > 0) o.Set("sprite", pc.Sprite.Select(k => (object?)new JInline(k.Time, k.Sprite)).ToList());
                curves.Set(part, o);
            }
            var clip = new JObj().Set("length", c.Length).Set("loop", c.Loop).Set("curves", curves);
            if (c.Events.Count > 0) clip.Set("events", c.Events.Select(e => (object?)new JInline(e.Time, e.Name)).ToList());
            all.Set(c.Name, clip);
        }

        var ctrls = new JObj();
        foreach (var ctrl in controllers)
        {
            var layers = new List<object?>();
            foreach (var l in ctrl.Layers)
            {
                var states = l.States.Select(s =>
                {
                    var o = new JObj().Set("name", s.Name).Set("clip", s.Clip);
                    // Left out at 1, which is also the default speed in Controllers' Layer.S.
                    if (s.Speed != 1) o.Set("speed", s.Speed);
                    return (object?)o;
                }).ToList();
                var transitions = l.Transitions.Select(t =>
                {
                    var o = new JObj().Set("from", t.From).Set("to", t.To);
                    // Flag and trigger tests need no operand, so they take two items and
                    // comparisons take three: ["IsOnLadder", "true"] against ["Health", "<", 1].
                    // The outer array stays even for one condition, giving [["Health", "<", 1]].
                    if (t.Conditions.Count > 0)
                        o.Set("when", new JInline(t.Conditions.Select(c => (object?)(c.Op is "true" or "false" or "trigger"
                            ? new JInline(c.Parameter, c.Op) : new JInline(c.Parameter, c.Op, c.Value))).ToArray()));
                    // Only null means "no exit time", so an exit time of 0 would still be written,
                    // whereas a duration of 0 is dropped.
                    if (t.ExitTime is { } x) o.Set("exitTime", x);
                    if (t.Duration > 0) o.Set("duration", t.Duration);
                    return (object?)o;
                }).ToList();
                layers.Add(new JObj().Set("name", l.Name).Set("index", l.Index).Set("default", l.DefaultState).Set("states", states).Set("transitions", transitions));
            }
            ctrls.Set(ctrl.Name, new JObj()
                .Set("parameters", new JInline(ctrl.Parameters.Select(p => (object?)new JInline(p.Name, p.Kind)).ToArray()))
                .Set("layers", layers));
        }
        return new JObj().Set("clips", all).Set("controllers", ctrls);
    }
}
