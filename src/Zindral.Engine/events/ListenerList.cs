namespace Zindral.Engine;

/// <summary>
/// The listeners of one event list. Invoking walks the list in the order listeners were added;
/// a listener removed during an invoke is skipped if it has not run yet, one added during an invoke
/// runs from the next invoke on, and a listener that throws is logged while the others still run.
/// </summary>
internal sealed class ListenerList<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate?> listeners = new();
    private int invoking;
    private bool hasHoles;

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var l in listeners)
                if (l != null) n++;
            return n;
        }
    }

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    /// <summary>Removes the last registration equal to <paramref name="listener"/>.</summary>
    public void Remove(TDelegate listener)
    {
        for (var i = listeners.Count - 1; i >= 0; i--)
        {
            if (listeners[i] is { } l && l.Equals(listener))
            {
                RemoveAt(i);
                return;
            }
        }
    }

    public void Clear()
    {
        if (invoking == 0)
        {
            listeners.Clear();
            return;
        }
        for (var i = 0; i < listeners.Count; i++) listeners[i] = null;
        hasHoles = true;
    }

    private void RemoveAt(int i)
    {
        if (invoking == 0)
        {
            listeners.RemoveAt(i);
            return;
        }
        // Keep indices stable for the invoke in progress; compact when it ends.
        listeners[i] = null;
        hasHoles = true;
    }

    /// <summary>Calls every listener through <paramref name="call"/> (a static lambda: no allocation).</summary>
    public void Invoke<TArg>(Action<TDelegate, TArg> call, TArg arg, string eventName)
    {
        invoking++;
        try
        {
            var count = listeners.Count; // listeners added meanwhile run from the next invoke
            for (var i = 0; i < count; i++)
            {
                var l = listeners[i];
                if (l == null) continue;
                try
                {
                    call(l, arg);
                }
                catch (Exception e)
                {
                    Log.Error($"{eventName}: listener {l.Method.DeclaringType?.Name}.{l.Method.Name} failed: {e}");
                }
            }
        }
        finally
        {
            if (--invoking == 0 && hasHoles)
            {
                hasHoles = false;
                listeners.RemoveAll(static l => l == null);
            }
        }
    }

    /// <summary>The same listeners for an instantiated copy, bound to the copies of their targets.</summary>
    public ListenerList<TDelegate> Copy(Func<object, object> remap)
    {
        var copy = new ListenerList<TDelegate>();
        foreach (var l in listeners)
        {
            if (l == null) continue;
            var target = l.Target;
            var mapped = target == null ? null : remap(target);
            copy.listeners.Add(mapped == null || ReferenceEquals(mapped, target)
                ? l
                : (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), mapped, l.Method));
        }
        return copy;
    }
}
