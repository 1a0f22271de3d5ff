using System.Collections;

namespace Zindral.Engine;

/// <summary>Wait this many seconds of game time (stands still while <see cref="Time.TimeScale"/> is 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time.</summary>
public sealed class WaitForRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resume after the next fixed step instead of the next frame.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
}

/// <summary>A frame-stepped routine owned by a component; dies with it.</summary>
public sealed class Routine : IRoutineWait
{
    private readonly Stack<IEnumerator> stack = new();
    private double waitUntilGameTime = double.NegativeInfinity;
    private double waitUntilRealTime = double.NegativeInfinity;
    private Func<bool>? waitCondition;
    private IRoutineWait? waitRoutine;
    private bool waitFixed;
    private int lastSteppedFrame = -1;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    internal void Finish()
    {
        IsDone = true;
        stack.Clear();
        waitCondition = null;
        waitRoutine = null;
    }

    /// <summary>Advances the routine if its wait is over. Called once per frame (and after fixed steps).</summary>
    internal void Tick(bool fixedStep)
    {
        if (IsDone) return;
        if (waitFixed != fixedStep) return;
        if (!fixedStep && lastSteppedFrame == Time.FrameCount) return; // started or resumed this frame
        if (Time.GameTimeAsDouble + Time.Tolerance < waitUntilGameTime) return;
        if (Time.RealTimeAsDouble + Time.Tolerance < waitUntilRealTime) return;
        if (waitRoutine != null && !waitRoutine.IsDone) return;
        if (waitCondition != null && !waitCondition()) return;
        Step();
    }

    internal void Step()
    {
        lastSteppedFrame = Time.FrameCount;
        waitUntilGameTime = waitUntilRealTime = double.NegativeInfinity;
        waitCondition = null;
        waitRoutine = null;
        waitFixed = false;

        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"routine of {Owner.GetType().Name} on '{Owner.SceneObject?.Name}' failed: {e}");
                Finish();
                Owner.ForgetRoutine(this);
                return;
            }

            if (IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    waitUntilGameTime = Time.GameTimeAsDouble + w.Seconds;
                    return;
                case WaitForRealSeconds w:
                    waitUntilRealTime = Time.RealTimeAsDouble + w.Seconds;
                    return;
                case WaitUntil w:
                    if (w.Condition()) continue;
                    waitCondition = w.Condition;
                    return;
                case WaitForFixedStep:
                    waitFixed = true;
                    return;
                case IRoutineWait r:
                    if (r.IsDone) continue;
                    waitRoutine = r;
                    return;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    return; // any other value waits one frame
            }
        }

        Finish();
        Owner.ForgetRoutine(this);
    }
}
