namespace Zindral.Engine;

/// <summary>
/// A state machine shared by every animator that uses it: parameters, layers of states with clips,
/// and transitions. Build it in code (or from content data) before the first animator plays it;
/// after editing one in use, call <see cref="MarkChanged"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> parameterIndex = new();
    private readonly HashSet<string> warned = new();
    private readonly HashSet<string> missingParameters = new();
    private bool prepared;

    public AnimatorController(string name) => Name = name;

    public string Name { get; }
    public List<AnimatorParameter> Parameters { get; } = new();
    public List<AnimatorLayer> Layers { get; } = new();

    /// <summary>The pose slots every clip of the controller writes: one per (part path, property).</summary>
    internal List<(string Path, AnimatedProperty Property)> Slots { get; } = new();
    /// <summary>Bumped whenever the controller is prepared again; animators re-bind when it moves.</summary>
    internal int Generation { get; private set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        prepared = false;
        return this;
    }

    public AnimatorLayer AddLayer(string name)
    {
        var layer = new AnimatorLayer(name);
        Layers.Add(layer);
        prepared = false;
        return layer;
    }

    public int GetLayerIndex(string layerName)
    {
        for (var i = 0; i < Layers.Count; i++)
            if (Layers[i].Name == layerName) return i;
        return -1;
    }

    /// <summary>Makes animators pick up edits to states, clips or parameters on their next update.</summary>
    public void MarkChanged() => prepared = false;

    internal int ParameterIndex(string name) => parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>True the first time <paramref name="key"/> is seen, so each problem is logged once.</summary>
    internal bool FirstTime(string key) => warned.Add(key);

    /// <summary>Like <see cref="FirstTime"/> for unknown parameter names (kept apart so no key string is built per call).</summary>
    internal bool FirstMissingParameter(string name) => missingParameters.Add(name);

    internal void Prepare()
    {
        if (prepared) return;
        parameterIndex.Clear();
        for (var i = 0; i < Parameters.Count; i++) parameterIndex[Parameters[i].Name] = i;
        Slots.Clear();
        var slotOf = new Dictionary<(string, AnimatedProperty), int>();
        var slots = new List<(int, AnimatedProperty, int)>();
        foreach (var layer in Layers)
        {
            layer.stateIndex.Clear();
            for (var si = 0; si < layer.States.Count; si++)
            {
                var state = layer.States[si];
                state.index = si;
                layer.stateIndex.TryAdd(state.Name, si);
                slots.Clear();
                if (state.Clip is { } clip)
                {
                    clip.Prepare(force: true);
                    for (var ti = 0; ti < clip.Tracks.Count; ti++)
                        foreach (var p in Enum.GetValues<AnimatedProperty>())
                        {
                            if (!clip.Tracks[ti].Has(p)) continue;
                            var key = (clip.Tracks[ti].Path, p);
                            if (!slotOf.TryGetValue(key, out var slot))
                            {
                                slot = Slots.Count;
                                slotOf.Add(key, slot);
                                Slots.Add(key);
                            }
                            slots.Add((ti, p, slot));
                        }
                }
                state.slots = slots.ToArray();
                foreach (var t in state.Transitions) PrepareConditions(t);
            }
            foreach (var t in layer.AnyStateTransitions) PrepareConditions(t);
        }
        prepared = true;
        Generation++;
    }

    private void PrepareConditions(AnimatorTransition t)
    {
        var indices = new int[t.Conditions.Count];
        for (var i = 0; i < indices.Length; i++) indices[i] = ParameterIndex(t.Conditions[i].Parameter);
        t.parameterIndices = indices;
    }

    public override string ToString() => Name;
}
