using Zindral.Engine;
using Zindral.Engine.UI;

namespace Zindral.Game.App;

/// <summary>
/// The base of every menu panel (a component on the panel's root). Fades run on real time, so they
/// complete while the game is paused. A panel takes touches only once it is fully shown, stops
/// taking them the moment it starts to hide, and is never destroyed or deactivated to hide: it stays
/// in the scene with opacity 0. Esc, or the gamepad's B or Back, goes back from the topmost panel
/// that takes touches (see <see cref="GoBack"/>).
/// </summary>
public class BaseMenu : Component
{
    /// <summary>Seconds of one fade.</summary>
    public float fadeSpeed = 0.2f;

    /// <summary>The panel's group: opacity of the whole panel and whether it receives touches.</summary>
    public CanvasGroup? menuCG;

    /// <summary>The button that leaves the panel; the back key presses it. None: the key does nothing here.</summary>
    public Button? backButton;

    // Every panel made, in the order made: among panels on one canvas a later one draws on top.
    private static readonly List<BaseMenu> panels = new();
    private static long backHandledFrame = -1;

    private Tween? fade;
    private int order;

    /// <summary>The panel's group, found (or added) on first use.</summary>
    protected CanvasGroup Group => menuCG ??= GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();

    public RectTransform RectTransform => GetComponent<RectTransform>()!;

    /// <summary>The creation hook: finds <see cref="menuCG"/>. Subclasses that override it call it first.</summary>
    protected override void Awake()
    {
        _ = Group;
        // The panels of a scene that was unloaded go here at the latest: held on to, they would keep
        // their whole scene (a played level's ten thousand objects) alive.
        panels.RemoveAll(static p => p.IsDestroyed);
        order = panels.Count == 0 ? 0 : panels[^1].order + 1;
        panels.Add(this);
    }

    /// <summary>
    /// Runs the first time any panel updates on a frame the back key went down: the topmost panel
    /// that takes touches goes back.
    /// </summary>
    protected override void Update() => HandleBackKey();

    /// <summary>What the back key does on this panel: presses <see cref="backButton"/>. True when it acted.</summary>
    public virtual bool GoBack()
    {
        if (backButton is not { IsActiveAndEnabled: true } button || !button.IsInteractable()) return false;
        button.Click();
        return true;
    }

    /// <summary>
    /// Whether the panel stands in the back key's way while open. A passing message does not: the
    /// key goes to the panel beneath it.
    /// </summary>
    protected virtual bool TakesBackKey => true;

    /// <summary>True while the panel is fully shown and takes touches (not fading, not hidden, not locked by a parent).</summary>
    public bool IsOpen => IsActiveAndEnabled && Group.BlocksRaycasts && UiGroups.BlocksRaycasts(SceneObject);

    /// <summary>Esc, or the gamepad's B or Back, went down on this frame.</summary>
    public static bool BackKeyPressed =>
        Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.B) || Input.GetGamepadButtonDown(GamepadButton.Back);

    /// <summary>The panel the back key acts on: the open one drawn on top, or null.</summary>
    public static BaseMenu? TopmostOpen()
    {
        BaseMenu? top = null;
        var topCanvas = int.MinValue;
        for (var i = panels.Count - 1; i >= 0; i--)
        {
            var panel = panels[i];
            if (panel.IsDestroyed)
            {
                panels.RemoveAt(i);
                continue;
            }
            if (!panel.TakesBackKey || !panel.IsOpen) continue;
            var canvas = panel.GetComponentInParent<Canvas>()?.SortingOrder ?? 0;
            if (top != null && canvas <= topCanvas) continue;
            top = panel;
            topCanvas = canvas;
        }
        return top;
    }

    private static void HandleBackKey()
    {
        if (backHandledFrame == Input.FrameStamp || !BackKeyPressed) return;
        backHandledFrame = Input.FrameStamp;
        // A field being edited keeps the key: Esc there ends the edit, not the panel.
        if (UiInput.FocusedField != null) return;
        TopmostOpen()?.GoBack();
    }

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
