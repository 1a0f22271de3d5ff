using System.Collections;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.App;

/// <summary>
/// Developer scenes that open the menu scene with one panel up, for looking at it
/// (<c>zindral --scene MenuScene.Settings --screenshot out.png --frames 60</c>). They keep their
/// preferences in memory, so looking never changes the player's settings.
/// </summary>
public sealed class MenuPreview : Component
{
    public enum Panel { Settings, Confirm, Notification, Update, Consent, Loading }

    public static readonly IReadOnlyList<Panel> Panels = Enum.GetValues<Panel>();

    public Panel panel;
    public MenuSceneContext? context;

    public static string SceneName(Panel panel) => GameScenes.MenuScene + "." + panel;

    public static void Build(Scene scene, Panel panel)
    {
        Prefs.Store = new MemoryPreferencesStore();
        // Only the consent preview shows the first-launch consent form.
        if (panel != Panel.Consent) Prefs.SetInt(PrefsKeys.LoadConsent, 0);
        var context = MenuScene.BuildContext(scene);
        var preview = new SceneObject("MenuPreview").AddComponent<MenuPreview>();
        preview.panel = panel;
        preview.context = context;
    }

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return null; // after every menu has started
        var c = context!;
        switch (panel)
        {
            case Panel.Settings:
                c.MainMenu.SettingButtonEvent();
                break;
            case Panel.Confirm:
                c.ConfirmMenu.Show(Localization.Get(MenuTexts.RemoveLevel) + "\n" + "My castle", null, true);
                break;
            case Panel.Notification:
                c.Notification.ShowMessage(Localization.Get(MenuTexts.CheckConnection), NotificationMessage.MessageType.Negative);
                break;
            case Panel.Update:
                c.UpdateMenu.Show();
                break;
            case Panel.Loading:
                c.SceneLoader.canvasObject?.SetActive(true);
                c.LoadingMenu.ShowImmediate();
                if (c.LoadingMenu.loadingSlider != null) c.LoadingMenu.loadingSlider.Value = 0.6f;
                break;
        }
    }
}
