using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// The tweening service: creates tweens (opacity, scale, position, any float, delayed calls) and runs
/// them once per frame from the engine loop, after Update. Tweens on game time stand still while the
/// game is paused; those set to real time go on. A tween dies with the object of its target, so tweens
/// on objects kept across scene loads survive the switch and the others end with their scene.
/// Running tweens allocate nothing per frame.
/// </summary>
public static class Tweens
{
    public const int DefaultCapacity = 200;

    private static readonly List<Tween> running = new(DefaultCapacity);
    private static int capacity = DefaultCapacity;
    private static int alive;
    private static bool warnedCapacity;

    /// <summary>How many tweens may run at once without the lists growing.</summary>
    public static int Capacity => capacity;

    /// <summary>Tweens alive now (waiting for their delay, running or paused).</summary>
    public static int ActiveCount => alive;

    /// <summary>Prepares room for this many simultaneous tweens (the main menu asks for 1000).</summary>
    public static void SetCapacity(int maximumTweens)
    {
        capacity = Math.Max(1, maximumTweens);
        if (running.Capacity < capacity) running.Capacity = capacity;
        warnedCapacity = false;
    }

    // ---- creating ----

    /// <summary>Fades an opacity (sprite, panel, text) to <paramref name="to"/>.</summary>
    public static Tween Fade(IHasOpacity target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new Tween(Tween.Kind.Opacity, target, duration, opacity: target), new Vector2(to));
    }

    /// <summary>Scales a transform's local scale to <paramref name="to"/>.</summary>
    public static Tween Scale(Transform target, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new Tween(Tween.Kind.LocalScale, target, duration, transform: target), to);
    }

    public static Tween Scale(Transform target, float to, float duration) => Scale(target, new Vector2(to), duration);

    /// <summary>Moves a transform to a world position.</summary>
    public static Tween Move(Transform target, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new Tween(Tween.Kind.Position, target, duration, transform: target), to);
    }

    /// <summary>Moves a transform to a position relative to its parent.</summary>
    public static Tween MoveLocal(Transform target, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Add(new Tween(Tween.Kind.LocalPosition, target, duration, transform: target), to);
    }

    /// <summary>
    /// Tweens any float from what <paramref name="getter"/> reads at start to <paramref name="to"/>.
    /// <paramref name="target"/> (optional) names what is animated, for <see cref="Kill"/> and for dying with it.
    /// </summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Add(new Tween(Tween.Kind.Value, target, duration, getter: getter, setter: setter), new Vector2(to));
    }

    /// <summary>Runs a float from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> onValue, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(onValue);
        return Add(new Tween(Tween.Kind.Value, target, duration, setter: onValue), new Vector2(to)).From(from);
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds (see <see cref="Tween.SetRealTime"/>).</summary>
    public static Tween DelayedCall(float delay, Action action, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(new Tween(Tween.Kind.Delay, target, delay), Vector2.Zero).SetEase(Ease.Linear).OnComplete(action);
    }

    private static Tween Add(Tween tween, Vector2 end)
    {
        tween.SetEnd(end);
        if (running.Count >= capacity && !warnedCapacity)
        {
            warnedCapacity = true;
            Log.Warning($"more than {capacity} tweens at once: raise the capacity with Tweens.SetCapacity");
        }
        running.Add(tween);
        alive++;
        return tween;
    }

    // ---- stopping and queries ----

    /// <summary>
    /// Kills every tween of <paramref name="target"/>: tweens whose target it is and, for a scene
    /// object, every tween of its transform, of its components and linked to it. With
    /// <paramref name="complete"/> they jump to their end first. Returns how many were killed.
    /// </summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        // Completion callbacks may add tweens: walk only those present now.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = running[i];
            if (!t.IsAlive || !t.Matches(target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True when a tween of <paramref name="target"/> (as in <see cref="Kill"/>) is alive.</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in running)
            if (t.IsAlive && t.Matches(target)) return true;
        return false;
    }

    public static void KillAll(bool complete = false)
    {
        var count = running.Count;
        for (var i = 0; i < count; i++) running[i].Kill(complete);
    }

    internal static void Forget() => alive--;

    // ---- the loop ----

    internal static void Update(float gameDelta, float realDelta)
    {
        // Tweens created by callbacks during this pass are appended and start next frame.
        var count = running.Count;
        for (var i = 0; i < count; i++)
        {
            var t = running[i];
            if (t.IsAlive) t.Advance(t.RealTime ? realDelta : gameDelta);
        }
        var kept = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var t = running[i];
            if (t.IsAlive) running[kept++] = t;
        }
        if (kept < running.Count) running.RemoveRange(kept, running.Count - kept);
    }

    /// <summary>Drops every tween without callbacks and restores the default capacity (engine reset).</summary>
    internal static void Reset()
    {
        running.Clear();
        alive = 0;
        capacity = DefaultCapacity;
        warnedCapacity = false;
    }
}
