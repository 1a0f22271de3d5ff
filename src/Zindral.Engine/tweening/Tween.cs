using System.Numerics;

namespace Zindral.Engine;

/// <summary>
/// One running animation of a value towards an end value over a duration (see <see cref="Tweens"/>).
/// Options are set fluently right after creation; the tween starts on the next frame, after its
/// delay, from the value its target has then (unless <see cref="From(float)"/> fixed the start).
/// It runs on game time unless <see cref="SetRealTime"/> is set, dies with its target's object, and
/// can be yielded by a routine to wait for its end.
/// </summary>
public sealed class Tween : IRoutineWait
{
    internal enum Kind { Value, Opacity, LocalScale, LocalPosition, Position, Delay }

    private readonly Kind kind;
    private readonly IHasOpacity? opacity;
    private readonly Transform? transform;
    private readonly Func<float>? getter;
    private readonly Action<float>? setter;
    private readonly Component? targetComponent;
    private readonly SceneObject? targetObject;
    private SceneObject? link;

    private Vector2 from;
    private Vector2 to;
    private Vector2 change;
    private bool hasFrom;
    private bool relative;
    private readonly float duration;
    private float delayLeft;
    private Ease ease = Ease.OutQuad;
    private int loops = 1;
    private LoopType loopType;
    private Action? onStart;
    private Action? onComplete;
    private Action? onLoop;

    private float elapsed;
    private int completedLoops;
    private bool started;
    private readonly int createdFrame;

    internal Tween(Kind kind, object? target, float duration, IHasOpacity? opacity = null, Transform? transform = null,
        Func<float>? getter = null, Action<float>? setter = null)
    {
        this.kind = kind;
        Target = target;
        this.duration = MathF.Max(0f, duration);
        this.opacity = opacity;
        this.transform = transform;
        this.getter = getter;
        this.setter = setter;
        targetComponent = target as Component;
        targetObject = target switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            Transform t => t.SceneObject,
            _ => null,
        };
        createdFrame = Time.FrameCount;
        IsAlive = true;
    }

    /// <summary>What the tween animates (the opacity holder, the transform, or the value's owner).</summary>
    public object? Target { get; }
    /// <summary>The scene object the tween belongs to: the one it was linked to, else its target's.</summary>
    public SceneObject? Owner => link ?? targetObject;
    public float Duration => duration;
    public bool RealTime { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>True from creation until it completes or is killed.</summary>
    public bool IsAlive { get; private set; }
    public bool IsCompleted { get; private set; }
    /// <summary>True when it no longer runs (completed or killed): a routine yielding it resumes.</summary>
    public bool IsDone => !IsAlive;
    /// <summary>Cycles finished so far.</summary>
    public int CompletedLoops => completedLoops;

    internal void SetEnd(Vector2 end) => to = end;

    // ---- options ----

    public Tween SetEase(Ease value)
    {
        ease = value;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> cycles in all (-1: forever); ping-pong cycles alternate direction.</summary>
    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>Waits this many seconds (of the tween's own clock) before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        delayLeft = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>Runs on real time: goes on while the game is paused (menus, fades).</summary>
    public Tween SetRealTime(bool realTime = true)
    {
        RealTime = realTime;
        return this;
    }

    /// <summary>The end value is an offset from the start value (a move by, not a move to).</summary>
    public Tween SetRelative(bool isRelative = true)
    {
        relative = isRelative;
        return this;
    }

    /// <summary>Starts from this value instead of the target's value at start.</summary>
    public Tween From(float value) => From(new Vector2(value, value));

    public Tween From(Vector2 value)
    {
        from = value;
        hasFrom = true;
        return this;
    }

    /// <summary>Ties the tween's life to an object as well: it is killed when the object is destroyed.</summary>
    public Tween SetLink(SceneObject obj)
    {
        link = obj;
        return this;
    }

    /// <summary>Called once when the tween starts moving (after its delay).</summary>
    public Tween OnStart(Action action)
    {
        onStart += action;
        return this;
    }

    /// <summary>Called once when the last cycle ends (never for endless loops, nor when killed).</summary>
    public Tween OnComplete(Action action)
    {
        onComplete += action;
        return this;
    }

    /// <summary>Called at the end of each cycle but the last.</summary>
    public Tween OnLoop(Action action)
    {
        onLoop += action;
        return this;
    }

    public void Pause() => IsPaused = true;
    public void Play() => IsPaused = false;

    /// <summary>Stops the tween; with <paramref name="complete"/>, first jumps to its end and calls OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsAlive) return;
        if (complete)
        {
            try
            {
                if (!started) Begin();
                if (!IsAlive) return; // its start callback killed it
                var backwards = loopType == LoopType.PingPong && loops > 0 && loops % 2 == 0;
                Apply(backwards ? from : EndValue);
            }
            catch (Exception e)
            {
                Failed(e);
                return;
            }
            Finish();
            return;
        }
        IsAlive = false;
        Tweens.Forget();
    }

    // ---- running ----

    internal bool Matches(object target) =>
        ReferenceEquals(Target, target) || (target is SceneObject o && (ReferenceEquals(targetObject, o) || ReferenceEquals(link, o)));

    /// <summary>Moves the tween on by <paramref name="dt"/> seconds of its clock. Allocation-free.</summary>
    internal void Advance(float dt)
    {
        if ((targetObject != null && targetObject.IsDestroyed) || (link != null && link.IsDestroyed)
            || (targetComponent != null && targetComponent.IsDestroyed))
        {
            Kill();
            return;
        }
        // First moves on the frame after its creation; nothing moves while its clock stands still.
        if (IsPaused || createdFrame == Time.FrameCount || dt <= 0f) return;
        try
        {
            if (delayLeft > 0f)
            {
                delayLeft -= dt;
                if (delayLeft > Time.Tolerance) return;
                dt = MathF.Max(0f, -delayLeft);
                delayLeft = 0f;
            }
            if (!started)
            {
                Begin();
                if (!IsAlive) return;
            }
            elapsed += dt;
            while (elapsed + Time.Tolerance >= duration)
            {
                var backwards = loopType == LoopType.PingPong && (completedLoops & 1) == 1;
                Apply(backwards ? from : EndValue);
                completedLoops++;
                if (loops > 0 && completedLoops >= loops)
                {
                    Finish();
                    return;
                }
                onLoop?.Invoke();
                if (!IsAlive) return;
                elapsed = MathF.Max(0f, elapsed - duration);
                if (duration <= 0f) return; // an empty endless tween loops once per frame, not forever
            }
            var t = Easing.Evaluate(ease, elapsed / duration);
            if (loopType == LoopType.PingPong && (completedLoops & 1) == 1) t = Easing.Evaluate(ease, 1f - elapsed / duration);
            Apply(from + change * t);
        }
        catch (Exception e)
        {
            Failed(e);
        }
    }

    private Vector2 EndValue => from + change;

    private void Begin()
    {
        started = true;
        if (!hasFrom) from = Read();
        change = relative ? to : to - from;
        onStart?.Invoke();
    }

    private void Finish()
    {
        IsAlive = false;
        IsCompleted = true;
        Tweens.Forget();
        onComplete?.Invoke();
    }

    private void Failed(Exception e)
    {
        if (IsAlive)
        {
            IsAlive = false;
            Tweens.Forget();
        }
        Log.Error($"tween of {Target ?? "a value"} failed and was stopped: {e}");
    }

    private Vector2 Read() => kind switch
    {
        Kind.Value => new Vector2(getter?.Invoke() ?? 0f),
        Kind.Opacity => new Vector2(opacity!.Opacity),
        Kind.LocalScale => transform!.LocalScale,
        Kind.LocalPosition => transform!.LocalPosition,
        Kind.Position => transform!.Position,
        _ => Vector2.Zero,
    };

    private void Apply(Vector2 v)
    {
        switch (kind)
        {
            case Kind.Value:
                setter?.Invoke(v.X);
                break;
            case Kind.Opacity:
                opacity!.Opacity = v.X;
                break;
            case Kind.LocalScale:
                transform!.LocalScale = v;
                break;
            case Kind.LocalPosition:
                transform!.LocalPosition = v;
                break;
            case Kind.Position:
                transform!.Position = v;
                break;
        }
    }
}
