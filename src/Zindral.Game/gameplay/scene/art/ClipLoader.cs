/*
 * Turns the JSON of clips and controllers into an AnimationLibrary, refusing the whole text at the
 * first rule it breaks. Load reads the text and hands it to Parse, which builds the clips before
 * the controllers, because states name clips. Curves go through ReadKeys, which takes
 * shape-checked keys from Keys, checks their times with Time and lets a callback build the typed
 * key. A JSON path is passed down and extended at each level, so that an error can point at the
 * offending element.
 */
using System.Numerics;
using System.Text.Json;
using Zindral.Game.Level;

namespace Zindral.Game.Gameplay;

/// <summary>
/// Reads clips.json. <c>clips</c> {name: {length, loop, curves {part: {position [[t, x, y]...],
/// rotation [[t, deg]...], scale [[t, x, y]...], sprite [[t, "name"]...], opacity [[t, a]...]}},
/// events [[t, "name"]...]}}; <c>controllers</c> {name: {parameters [["name", "bool|float|int|trigger"]],
/// layers [{name, index, default, states [{name, clip, speed?}], transitions [{from, to, when
/// [["param", "op", value?]], exitTime?, duration?}]}]}}. Key times ascend within the clip's length.
/// </summary>
public static class ClipLoader
{
    /// <summary>
    /// Serves both as the path below the assets root and as the source label in error messages.
    /// </summary>
    public const string FileName = "clips.json";

    /// <summary>
    /// Compared exactly, so "Bool" is refused.
    /// </summary>
    private static readonly string[] parameterKinds = ["bool", "float", "int", "trigger"];
    /// <summary>
    /// The first four compare numbers, the next two test bools and the last a trigger. An entry
    /// added here is only let through into AnimatorCondition; nothing in this class gives it a
    /// meaning.
    /// </summary>
    private static readonly string[] ops = [">", "<", "==", "!=", "true", "false", "trigger"];

    public static AnimationLibrary Load(string assetsRoot, SpriteAtlas? atlas = null) =>
        Parse(JsonContent.ReadFile(Path.Combine(assetsRoot, FileName)), FileName, atlas);

    /// <summary>
    /// With an atlas, each sprite key must name a sprite in it; with null the names go unchecked,
    /// so clips can be parsed without art.
    /// </summary>
    public static AnimationLibrary Parse(string json, string source, SpriteAtlas? atlas = null)
    {
        // Each JsonElement is a view into this document and stops working once it is disposed, so
        // strings and numbers must be copied out before the method returns.
        using var doc = JsonContent.Parse(json, source);
        var clips = new Dictionary<string, AnimationClipData>();
        foreach (var c in JsonContent.Object(doc.RootElement, "clips", source, "$").EnumerateObject())
            clips[c.Name] = ReadClip(c.Name, c.Value, source, $"$.clips.{c.Name}", atlas);

        // Filled after the clips, since ReadController looks up each state's clip among them.
        var controllers = new Dictionary<string, AnimatorControllerData>();
        if (doc.RootElement.TryGetProperty("controllers", out var ctrls))
            foreach (var c in ctrls.EnumerateObject())
                controllers[c.Name] = ReadController(c.Name, c.Value, source, $"$.controllers.{c.Name}", clips);
        return new AnimationLibrary(clips, controllers);
    }

    private static AnimationClipData ReadClip(string name, JsonElement e, string source, string path, SpriteAtlas? atlas)
    {
        var length = JsonContent.Number(e, "length", source, path);
        // A looping clip needs a length above 0 to wrap; at 0, AnimationClipData.Wrap would clamp
        // each time to 0.
        if (length <= 0) throw JsonContent.Bad(source, path + ".length", "must be above 0");
        var loop = JsonContent.Bool(e, "loop", source, path, false);
        var curves = new Dictionary<string, PartCurves>();
        // A clip without curves is valid and may still carry events.
        if (e.TryGetProperty("curves", out var cs))
            foreach (var part in cs.EnumerateObject())
            {
                var pp = $"{path}.curves.{part.Name}";
                curves[part.Name] = new PartCurves
                {
                    Position = Vectors(part.Value, "position", length, source, pp),
                    Rotation = Floats(part.Value, "rotation", length, source, pp),
                    Scale = Vectors(part.Value, "scale", length, source, pp),
                    Opacity = Floats(part.Value, "opacity", length, source, pp),
                    Sprite = Sprites(part.Value, length, source, pp, atlas),
                };
            }
        var events = new List<ClipEvent>();
        if (e.TryGetProperty("events", out var evs))
        {
            var i = 0;
            foreach (var ev in evs.EnumerateArray())
            {
                var ep = $"{path}.events[{i++}]";
                // The kind is tested first because GetArrayLength throws its own exception on a
                // value that is not an array, which would lose the JSON path.
                if (ev.ValueKind != JsonValueKind.Array || ev.GetArrayLength() != 2 || ev[1].ValueKind != JsonValueKind.String)
                    throw JsonContent.Bad(source, ep, "expected [time, \"name\"]");
                // Events keep their file order. Their times are checked against the clip's length
                // but, unlike curve keys, need not ascend.
                events.Add(new ClipEvent(Time(ev, length, source, ep), ev[1].GetString()!));
            }
        }
        return new AnimationClipData(name, length, loop, curves, events);
    }

    /// <summary>The time at index 0 of a key or event array.</summary>
    private static float Time(JsonElement key, float length, string source, string path)
    {
        var t = JsonContent.Number(key[0], source, path + "[0]");
        // The small margin lets a rounded key at the very end through: in a clip of length 0.5 a
        // key at 0.50005 passes and one at 0.6 fails. The time is returned as written, not clamped
        // to the length.
        if (t < 0 || t > length + 1e-4f) throw JsonContent.Bad(source, path, $"time {t} lies outside the clip (0 to {length})");
        return t;
    }

    /// <summary>
    /// Collects the raw keys of one curve after checking that each is an array of exactly width
    /// values, time included. Callers can then index a key without testing its length.
    /// </summary>
    private static List<JsonElement> Keys(JsonElement part, string name, int width, string source, string path)
    {
        var list = new List<JsonElement>();
        // A missing curve gives an empty list, for which PartCurves.Sample returns the part's rest
        // value.
        if (!part.TryGetProperty(name, out var arr)) return list;
        if (arr.ValueKind != JsonValueKind.Array) throw JsonContent.Bad(source, $"{path}.{name}", "expected an array of keys");
        foreach (var k in arr.EnumerateArray())
        {
            // Each earlier key was added, so the list's count is also the index of the key being
            // checked.
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() != width)
                throw JsonContent.Bad(source, $"{path}.{name}[{list.Count}]", $"expected a key of {width} values");
            list.Add(k);
        }
        return list;
    }

    /// <summary>Keys of one curve: each [time, values...] within the clip, times ascending.</summary>
    private static List<T> ReadKeys<T>(JsonElement part, string name, int width, float length, string source, string path, Func<JsonElement, float, string, T> make)
    {
        var r = new List<T>();
        // Lies below the lowest time that Time accepts, so a first key at 0 passes the ascending
        // test.
        var prev = -1f;
        // Keys finishes the whole array before the loop starts, so a malformed key late in the
        // curve is reported ahead of a bad time earlier in it.
        foreach (var k in Keys(part, name, width, source, path))
        {
            var kp = $"{path}.{name}[{r.Count}]";
            var t = Time(k, length, source, kp);
            // Equal times are refused too: 0, 0.2, 0.2 fails at the third key. PartCurves relies
            // on the order, since its searches stop at the first key later than the sampled time.
            if (t <= prev) throw JsonContent.Bad(source, kp, "key times must ascend");
            prev = t;
            r.Add(make(k, t, kp));
        }
        return r;
    }

    /// <summary>
    /// Three values per key: [0.5, 1, 2] becomes the vector (1, 2) at time 0.5.
    /// </summary>
    private static IReadOnlyList<Vector2Key> Vectors(JsonElement part, string name, float length, string source, string path) =>
        ReadKeys(part, name, 3, length, source, path, (k, t, kp) =>
            new Vector2Key(t, new Vector2(JsonContent.Number(k[1], source, kp + "[1]"), JsonContent.Number(k[2], source, kp + "[2]"))));

    /// <summary>
    /// Two values per key: [0.5, 90] becomes the number 90 at time 0.5.
    /// </summary>
    private static IReadOnlyList<FloatKey> Floats(JsonElement part, string name, float length, string source, string path) =>
        ReadKeys(part, name, 2, length, source, path, (k, t, kp) => new FloatKey(t, JsonContent.Number(k[1], source, kp + "[1]")));

    private static IReadOnlyList<SpriteKey> Sprites(JsonElement part, float length, string source, string path, SpriteAtlas? atlas) =>
        ReadKeys(part, "sprite", 2, length, source, path, (k, t, kp) =>
        {
            // The width check in Keys says nothing about value kinds, and GetString throws its own
            // exception on a number.
            if (k[1].ValueKind != JsonValueKind.String) throw JsonContent.Bad(source, kp + "[1]", "expected a sprite name");
            var sprite = k[1].GetString()!;
            if (atlas != null && !atlas.Contains(sprite)) throw JsonContent.Bad(source, kp, $"sprite \"{sprite}\" is not in the atlas");
            return new SpriteKey(t, sprite);
        });

    /// <summary>
    /// Reads parameters, then layers, and within a layer states before transitions, so that each
    /// name is known by the time something refers to it.
    /// </summary>
    private static AnimatorControllerData ReadController(string name, JsonElement e, string source, string path, Dictionary<string, AnimationClipData> clips)
    {
        var parameters = new List<AnimatorParameterData>();
        // Lets the conditions below check their parameter by name without searching the list.
        var kinds = new Dictionary<string, string>();
        if (e.TryGetProperty("parameters", out var ps))
            foreach (var p in ps.EnumerateArray())
            {
                var pp = $"{path}.parameters[{parameters.Count}]";
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2 || p[0].ValueKind != JsonValueKind.String || p[1].ValueKind != JsonValueKind.String)
                    throw JsonContent.Bad(source, pp, "expected [\"name\", \"kind\"]");
                var kind = p[1].GetString()!;
                if (!parameterKinds.Contains(kind)) throw JsonContent.Bad(source, pp, $"unknown parameter kind \"{kind}\"");
                parameters.Add(new AnimatorParameterData(p[0].GetString()!, kind));
                kinds[p[0].GetString()!] = kind;
            }

        var layers = new List<AnimatorLayerData>();
        foreach (var l in JsonContent.Array(e, "layers", source, path).EnumerateArray())
        {
            var lp = $"{path}.layers[{layers.Count}]";
            var states = new List<AnimatorStateData>();
            foreach (var s in JsonContent.Array(l, "states", source, lp).EnumerateArray())
            {
                var sp = $"{lp}.states[{states.Count}]";
                var clip = JsonContent.String(s, "clip", source, sp);
                // Clips were all read before this, so a state can use any of them wherever it
                // stands in the text.
                if (!clips.ContainsKey(clip)) throw JsonContent.Bad(source, sp + ".clip", $"no clip named \"{clip}\"");
                states.Add(new AnimatorStateData(JsonContent.String(s, "name", source, sp), clip, JsonContent.Number(s, "speed", source, sp, 1f)));
            }
            // Sees only the states of the current layer, so transitions cannot cross layers. It is
            // first called after the states loop, so state order does not matter.
            bool Known(string state) => states.Exists(s => s.Name == state);
            var def = JsonContent.String(l, "default", source, lp);
            if (!Known(def)) throw JsonContent.Bad(source, lp + ".default", $"no state named \"{def}\"");

            var transitions = new List<AnimatorTransitionData>();
            if (l.TryGetProperty("transitions", out var ts))
                foreach (var t in ts.EnumerateArray())
                {
                    var tp = $"{lp}.transitions[{transitions.Count}]";
                    var from = JsonContent.String(t, "from", source, tp);
                    var to = JsonContent.String(t, "to", source, tp);
                    // "Any" is exempt only as a source; as a target it must be the name of a real
                    // state.
                    if (from != "Any" && !Known(from)) throw JsonContent.Bad(source, tp + ".from", $"no state named \"{from}\"");
                    if (!Known(to)) throw JsonContent.Bad(source, tp + ".to", $"no state named \"{to}\"");
                    var conditions = new List<AnimatorCondition>();
                    if (t.TryGetProperty("when", out var when))
                        foreach (var c in when.EnumerateArray())
                        {
                            var cp = $"{tp}.when[{conditions.Count}]";
                            // Two elements are enough for tests without a number, such as ["jump",
                            // "trigger"]; a third holds the number to compare with.
                            if (c.ValueKind != JsonValueKind.Array || c.GetArrayLength() is < 2 or > 3 || c[0].ValueKind != JsonValueKind.String || c[1].ValueKind != JsonValueKind.String)
                                throw JsonContent.Bad(source, cp, "expected [\"parameter\", \"op\", value]");
                            var param = c[0].GetString()!;
                            var op = c[1].GetString()!;
                            if (!kinds.ContainsKey(param)) throw JsonContent.Bad(source, cp, $"unknown parameter \"{param}\"");
                            if (!ops.Contains(op)) throw JsonContent.Bad(source, cp, $"unknown operator \"{op}\"");
                            // ["speed", ">", 0.1] gives Value 0.1, while a condition of two
                            // elements gets 0.
                            var value = c.GetArrayLength() == 3 ? JsonContent.Number(c[2], source, cp + "[2]") : 0f;
                            conditions.Add(new AnimatorCondition(param, op, value));
                        }
                    // Null, for an absent exitTime, means the transition does not wait on the
                    // clip; a written 0 is kept as a set value.
                    float? exit = t.TryGetProperty("exitTime", out var x) ? JsonContent.Number(x, source, tp + ".exitTime") : null;
                    transitions.Add(new AnimatorTransitionData(from, to, conditions, exit, JsonContent.Number(t, "duration", source, tp, 0f)));
                }
            // Without an index the layer takes its position in the array, since the count here
            // covers only the layers before it: 0 for the first, 1 for the second.
            layers.Add(new AnimatorLayerData(JsonContent.String(l, "name", source, lp), JsonContent.Int(l, "index", source, lp, layers.Count), def, states, transitions));
        }
        return new AnimatorControllerData(name, parameters, layers);
    }
}
