namespace Zindral.Engine;

/// <summary>
/// A list of listeners without argument that its owner invokes to announce something. Listeners are
/// wired in code (<see cref="AddListener"/>) or when a scene is built. A listener that throws is
/// logged and the rest still run; one removed while the list is being invoked is handled safely.
/// An instantiated copy of a component gets its own list, with listeners on objects of the copied
/// hierarchy bound to their copies.
/// </summary>
public class CustomEvent : ICopiedOnInstantiate
{
    private ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke() => listeners.Invoke(static (l, _) => l(), 0, GetType().Name);

    object ICopiedOnInstantiate.CopyForInstance(Func<object, object> remap)
    {
        var copy = (CustomEvent)MemberwiseClone();
        copy.listeners = listeners.Copy(remap);
        return copy;
    }
}
