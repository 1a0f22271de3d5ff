namespace Zindral.Engine.UI;

/// <summary>
/// Controls a whole subtree of UI elements: its opacity (multiplied into every element below),
/// whether it receives touches at all (<see cref="BlocksRaycasts"/>: when false, touches pass
/// through to what lies behind) and whether its controls react (<see cref="Interactable"/>).
/// </summary>
public sealed class CanvasGroup : Component, IHasOpacity
{
    private float alpha = 1f;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
    /// <summary>Ignore the groups above: this group's settings alone apply to its subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    public float Opacity
    {
        get => Alpha;
        set => Alpha = value;
    }
}
