using System.Collections;
using Zindral.Engine;
using Zindral.Game.Level;

namespace Zindral.Game.App;

/// <summary>
/// A developer scene that opens the menu scene and then one page of it, for looking at it
/// (<c>zindral --scene MenuScene.Rewarded --screenshot out.png --frames 90</c>). Like the other
/// previews it keeps its preferences in memory, so looking never changes the player's settings.
/// </summary>
public sealed class PanelPreview : Component
{
    public Action<MenuSceneContext>? open;
    public MenuSceneContext? context;

    /// <summary>Registers "MenuScene." + <paramref name="page"/>, which runs <paramref name="open"/> once every menu has started.</summary>
    public static void Register(string page, Action<MenuSceneContext> open) =>
        GameScenes.SetBuilder(GameScenes.MenuScene + "." + page, scene =>
        {
            Prefs.Store = new MemoryPreferencesStore();
            Prefs.SetInt(PrefsKeys.LoadConsent, 0);
            var context = MenuScene.BuildContext(scene);
            var preview = new SceneObject("PanelPreview").AddComponent<PanelPreview>();
            preview.open = open;
            preview.context = context;
        });

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return null; // after every menu has started
        if (context != null) open?.Invoke(context);
    }
}
