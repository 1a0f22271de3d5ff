namespace Zindral.Engine;

/// <summary>
/// A list of listeners invoked with one argument of type <typeparamref name="T"/>; the base of the
/// typed event lists (<see cref="CustomBoolEvent"/>, <see cref="CustomFloatEvent"/>, ...).
/// Same rules as <see cref="CustomEvent"/>.
/// </summary>
public class CustomEvent<T> : ICopiedOnInstantiate
{
    private ListenerList<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value) => listeners.Invoke(static (l, v) => l(v), value, GetType().Name);

    object ICopiedOnInstantiate.CopyForInstance(Func<object, object> remap)
    {
        var copy = (CustomEvent<T>)MemberwiseClone();
        copy.listeners = listeners.Copy(remap);
        return copy;
    }
}
