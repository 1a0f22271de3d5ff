namespace Zindral.Engine.UI;

/// <summary>The combined effect of the canvas groups over an element.</summary>
public readonly record struct UiGroupState(float Alpha, bool BlocksRaycasts, bool Interactable)
{
    /// <summary>No group: fully opaque, hit and interactive.</summary>
    public static readonly UiGroupState Open = new(1f, true, true);

    /// <summary>This state combined with one more group.</summary>
    public UiGroupState Under(CanvasGroup group) =>
        new(Alpha * group.Alpha, BlocksRaycasts && group.BlocksRaycasts, Interactable && group.Interactable);

    /// <summary>The state of a child element that carries <paramref name="group"/> (null for none).</summary>
    public UiGroupState Enter(CanvasGroup? group)
    {
        if (group is not { Enabled: true }) return this;
        return group.IgnoreParentGroups ? Open.Under(group) : Under(group);
    }
}
