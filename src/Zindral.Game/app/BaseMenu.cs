using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>
/// The base of every menu panel (a component on the panel's root). Fades run on real time, so they
/// complete while the game is paused. A panel takes touches only once it is fully shown, stops
/// taking them the moment it starts to hide, and is never destroyed or deactivated to hide: it stays
/// in the scene with opacity 0.
/// </summary>
public class BaseMenu : Component
{
    /// <summary>Seconds of one fade.</summary>
    public float fadeSpeed = 0.2f;

    /// <summary>The panel's group: opacity of the whole panel and whether it receives touches.</summary>
    public CanvasGroup? menuCG;

    private Tween? fade;

    /// <summary>The panel's group, found (or added) on first use.</summary>
    protected CanvasGroup Group => menuCG ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    /// <summary>The creation hook: finds <see cref="menuCG"/>. Subclasses that override it call it first.</summary>
    protected override void Awake() => _ = Group;

    /// <summary>Fades in; takes touches once fully shown.</summary>
    public virtual void Show() => FadeTo(1f, ShowActions);

    /// <summary>Stops taking touches at once, then fades out.</summary>
    public virtual void Hide()
    {
        Group.BlocksRaycasts = false;
        FadeTo(0f, null);
    }

    public virtual void ShowImmediate()
    {
        StopFade();
        Group.BlocksRaycasts = true;
        Group.Alpha = 1f;
    }

    public virtual void HideImmediate()
    {
        StopFade();
        Group.BlocksRaycasts = false;
        Group.Alpha = 0f;
    }

    /// <summary>What happens once the panel is fully shown: it takes touches.</summary>
    public virtual void ShowActions() => Group.BlocksRaycasts = true;

    /// <summary>True while the panel can be seen at all (opacity above 0).</summary>
    public bool IsActive() => Group.Alpha != 0f;

    private void FadeTo(float alpha, Action? done)
    {
        // A new fade replaces a running one: a hide that ends after a show must not leave an
        // invisible panel taking touches, nor a show end hidden.
        StopFade();
        fade = Group.FadeTo(alpha, fadeSpeed).SetRealTime();
        if (done != null) fade.OnComplete(done);
    }

    private void StopFade()
    {
        if (fade is { IsAlive: true }) fade.Kill();
        fade = null;
    }
}
