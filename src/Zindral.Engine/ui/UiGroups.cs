namespace Zindral.Engine.UI;

/// <summary>What the canvas groups above an object decide for it.</summary>
public static class UiGroups
{
    /// <summary>The product of the group opacities from the object up to the root (or a group that ignores its parents).</summary>
    public static float EffectiveAlpha(SceneObject obj) => Of(obj).Alpha;

    public static bool BlocksRaycasts(SceneObject obj) => Of(obj).BlocksRaycasts;

    public static bool IsInteractable(SceneObject obj) => Of(obj).Interactable;

    public static UiGroupState Of(SceneObject obj)
    {
        var state = UiGroupState.Open;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g is not { Enabled: true }) continue;
            state = state.Under(g);
            if (g.IgnoreParentGroups) break;
        }
        return state;
    }
}
