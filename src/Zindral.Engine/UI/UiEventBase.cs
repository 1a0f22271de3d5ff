namespace Zindral.Engine.UI;

/// <summary>
/// The listener list behind a control's event. A listener that throws is logged and the others
/// still run; listeners added while the event runs wait for the next time.
/// </summary>
public abstract class UiEventBase<TListener> where TListener : Delegate
{
    private protected readonly List<TListener> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(TListener listener) => listeners.Add(listener);
    public void RemoveListener(TListener listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    private protected void InvokeEach<TArg>(TArg argument, Action<TListener, TArg> call)
    {
        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++)
        {
            try
            {
                call(listeners[i], argument);
            }
            catch (Exception e)
            {
                Log.Error($"UI listener failed: {e}");
            }
        }
    }
}
