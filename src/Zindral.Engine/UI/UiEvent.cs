namespace Zindral.Engine.UI;

/// <summary>A control's event without a value (a click). Copies of a control made from a template start with its listeners.</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke() => InvokeEach(0, static (listener, _) => listener());

    internal UiEvent Copy()
    {
        var copy = new UiEvent();
        copy.listeners.AddRange(listeners);
        return copy;
    }
}
