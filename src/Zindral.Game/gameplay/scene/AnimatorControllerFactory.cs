/*
 * Builds engine animation objects from parsed content data and keeps no state of its own.
 * GameContent calls Build the first time a controller is asked for and stores the result by name.
 * Build sorts the layers by number and hands each to AddLayer, which gets its clips through
 * GameContent.Clip; that in turn calls BuildClip for a clip not made yet. Data that can't be used
 * throws ContentException, which leaves Build before GameContent has stored the controller.
 */
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>Turns the controller and clip descriptions of clips.json into the engine's animation controller and clips.</summary>
internal static class AnimatorControllerFactory
{
    /// <summary>
    /// Layers keep the numbers the data gives them (characters look up attacks on layer 3): a number
    /// the data skips becomes an empty layer, so later layers stay where their number says.
    /// </summary>
    public static AnimatorController Build(AnimatorControllerData data, GameContent content)
    {
        var controller = new AnimatorController(data.Name);
        foreach (var p in data.Parameters) controller.AddParameter(p.Name, ParameterType(p.Kind));

        var count = 0;
        // The highest number plus one: layers 0 and 3 give a count of 4, with slots 1 and 2 left
        // null.
        foreach (var l in data.Layers) count = Math.Max(count, l.Index + 1);
        var byIndex = new AnimatorLayerData?[count];
        foreach (var l in data.Layers)
        {
            // Negative numbers don't raise the count above, so they have to be caught here, before
            // they index the array.
            if (l.Index < 0) throw new ContentException($"clips: controller \"{data.Name}\" has layer \"{l.Name}\" at a negative number");
            if (byIndex[l.Index] != null) throw new ContentException($"clips: controller \"{data.Name}\" has two layers numbered {l.Index}");
            byIndex[l.Index] = l;
        }
        // AddLayer takes no number, so the layers are added in ascending order, gaps included.
        for (var i = 0; i < count; i++)
        {
            var layerData = byIndex[i];
            if (layerData == null)
            {
                controller.AddLayer($"(unused {i})");
                continue;
            }
            AddLayer(controller, layerData, content);
        }
        return controller;
    }

    private static void AddLayer(AnimatorController controller, AnimatorLayerData data, GameContent content)
    {
        var layer = controller.AddLayer(data.Name);
        // All states go in before any transition is read, so a transition may lead to a state
        // listed later.
        foreach (var s in data.States) layer.AddState(s.Name, content.Clip(s.Clip), s.Speed);
        layer.DefaultState = layer.FindState(data.DefaultState);
        foreach (var t in data.Transitions)
        {
            var to = layer.FindState(t.To) ?? throw new ContentException($"clips: layer \"{data.Name}\" has no state \"{t.To}\"");
            AnimatorTransition transition;
            // "Any" is special only as a source: it is tested before the state lookup, so a state
            // of that name can't be the start of a transition.
            if (t.From == "Any") transition = layer.AddAnyStateTransition(to);
            else
            {
                var from = layer.FindState(t.From) ?? throw new ContentException($"clips: layer \"{data.Name}\" has no state \"{t.From}\"");
                transition = from.AddTransition(to);
            }
            foreach (var c in t.Conditions) transition.When(ConditionMode(c.Op), c.Parameter, c.Value);
            // Only a missing exit time skips this call; an exit time of 0 is still passed on.
            if (t.ExitTime is { } exit) transition.AfterExitTime(exit);
            transition.Over(t.Duration);
        }
    }

    /// <summary>
    /// GameContent.Clip keeps one result per name, so states that name the same clip share this
    /// object, and a change to it reaches them all.
    /// </summary>
    public static AnimationClip BuildClip(AnimationClipData data, SpriteAtlas atlas)
    {
        var clip = new AnimationClip(data.Name, data.Length, data.Loop);
        foreach (var (part, curves) in data.Curves)
        {
            var track = clip.Track(part);
            foreach (var k in curves.Position) track.Position.Add(new Vector2Keyframe(k.Time, k.Value));
            foreach (var k in curves.Rotation) track.Rotation.Add(new Keyframe(k.Time, k.Value));
            foreach (var k in curves.Scale) track.Scale.Add(new Vector2Keyframe(k.Time, k.Value));
            foreach (var k in curves.Opacity) track.Opacity.Add(new Keyframe(k.Time, k.Value));
            foreach (var k in curves.Sprite) track.Sprite.Add(new SpriteKeyframe(k.Time, atlas.Find(k.Sprite)));
        }
        foreach (var e in data.Events) clip.AddEvent(e.Time, e.Name);
        return clip;
    }

    private static AnimatorParameterType ParameterType(string kind) => kind switch
    {
        "bool" => AnimatorParameterType.Bool,
        "float" => AnimatorParameterType.Float,
        "int" => AnimatorParameterType.Int,
        "trigger" => AnimatorParameterType.Trigger,
        _ => throw new ContentException($"clips: unknown parameter kind \"{kind}\""),
    };

    /// <summary>
    /// Operators match exactly, case included: "True" throws. "true" and "trigger" give the same
    /// mode.
    /// </summary>
    private static AnimatorConditionMode ConditionMode(string op) => op switch
    {
        ">" => AnimatorConditionMode.Greater,
        "<" => AnimatorConditionMode.Less,
        "==" => AnimatorConditionMode.Equals,
        "!=" => AnimatorConditionMode.NotEqual,
        "true" or "trigger" => AnimatorConditionMode.If,
        "false" => AnimatorConditionMode.IfNot,
        _ => throw new ContentException($"clips: unknown condition operator \"{op}\""),
    };
}
