using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object and the parts below it: parameters drive
/// transitions between states, each state's clip poses the parts, higher layers override lower ones,
/// and clip events call methods by name on this object's components. Updated once a frame after
/// every Update. A part property no playing clip animates returns to the value it had when bound.
/// </summary>
public sealed partial class Animator : Component
{
    private AnimatorController? controller;
    private float[] values = [];
    private string[] valueNames = [];
    private float[] layerWeights = [];
    private LayerRuntime[] layers = [];
    private Slot[] slots = [];
    private Pose[] pose = [];
    private Pose[] layerPose = [];
    private Pose[] nextPose = [];
    private int boundGeneration = -1;

    internal int systemIndex = -1;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            Wake();
            controller = value;
            values = [];
            valueNames = [];
            layers = [];
            boundGeneration = -1;
        }
    }

    /// <summary>Multiplies every state's speed (0 freezes the pose).</summary>
    public float Speed
    {
        get => speed;
        set
        {
            Wake(); // the time it missed at rest ran at the old speed
            speed = value;
        }
    }

    private float speed = 1f;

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
        Wake();
        if (!EnsureBound()) return;
        var li = layer;
        var si = -1;
        if (li >= 0)
        {
            if (li < layers.Length) si = controller!.Layers[li].stateIndex.GetValueOrDefault(stateName, -1);
        }
        else
        {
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
            if (l.Current == si && l.Next < 0) return;
            normalizedTime = 0f;
        }
        l.Current = si;
        l.Time = normalizedTime * controller!.Layers[li].States[si].Length;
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
        Wake();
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
        if (SceneObject.Scene is { IsUnloaded: false } scene) AnimationSystem.Of(scene).Remove(this);
    }

    protected internal override void OnCloned(Component source)
    {
        // The copy's parts are its own: bind them afresh (parameter values and layer states carry over).
        systemIndex = -1;
        restingIn = null;
        restIndex = -1;
        slots = [];
        boundGeneration = -1;
    }

    // ---- evaluation ----

    internal void Evaluate(float dt, bool pose = true)
    {
        if (!EnsureBound()) return;
        dt *= speed;
        for (var i = 0; i < layers.Length; i++) Advance(i, dt);
        if (pose) ApplyPose();
    }

    private bool EnsureBound()
    {
        var c = controller;
        if (c == null) return false;
        c.Prepare();
        if (boundGeneration == c.Generation && slots.Length == c.Slots.Count) return true;
        BindParameters(c);
        if (layers.Length != c.Layers.Count)
        {
            layers = new LayerRuntime[c.Layers.Count];
            layerWeights = new float[c.Layers.Count];
            for (var i = 0; i < layers.Length; i++)
            {
                layers[i] = new LayerRuntime { Current = DefaultState(c.Layers[i]), Fresh = true, Next = -1 };
                layerWeights[i] = c.Layers[i].Weight;
            }
        }
        BindParts(c);
        boundGeneration = c.Generation;
        return true;
    }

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

    private AnimatorStateInfo Info(int layer, int state, float time)
    {
        if (state < 0) return default;
        var s = controller!.Layers[layer].States[state];
        return new AnimatorStateInfo(s.Name, time / s.Length, s.Length, s.Speed, s.Clip?.Loop ?? false);
    }

    private bool ValidLayer(int layer)
    {
        Wake(); // state queries read clip times
        if (!EnsureBound()) return false;
        if (layer >= 0 && layer < layers.Length) return true;
        if (controller!.FirstTime($"layer {layer}"))
            Log.Warning($"animator on '{SceneObject.Name}': controller '{controller.Name}' has no layer {layer}");
        return false;
    }

    private void Set(string name, float value)
    {
        Wake();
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
        if (!EnsureBound()) return -1;
        var i = controller!.ParameterIndex(name);
        if (i < 0 && controller.FirstMissingParameter(name))
            Log.Warning($"animator on '{SceneObject.Name}': controller '{controller.Name}' has no parameter '{name}'");
        return i;
    }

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
}
