/*
 * Registers one developer scene for each Panel value and, when such a scene runs, opens the
 * matching panel in it. The builder swaps in memory-only preferences, builds the menu scene and
 * adds this component with its panel set. Start then runs Open, which waits a frame and reaches
 * the menus through LevelManager.Instance.
 */
using System.Collections;
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Online;

/// <summary>
/// Developer scenes that open the menu scene with one panel of the level side up, for looking at
/// it (<c>zindral --scene MenuScene.LocalLevels --screenshot out.png --frames 60</c>). Rows come
/// from the real levels directory, catalog and file server; preferences stay in memory.
/// </summary>
public sealed class OnlineMenuPreview : Component
{
    /// <summary>
    /// Member names end up in the scene names through SceneName, so renaming a member also renames
    /// its scene.
    /// </summary>
    public enum Panel { LocalLevels, OnlineMode, Search, OnlineLevels, Login, Friends, Upload, Help }

    public Panel panel;
    public LevelManager? manager;

    public static string SceneName(Panel panel) => GameScenes.MenuScene + "." + panel;

    public static void Register()
    {
        foreach (var panel in Enum.GetValues<Panel>())
            GameScenes.SetBuilder(SceneName(panel), scene => Build(scene, panel));
    }

    public static void Build(Scene scene, Panel panel)
    {
        // Replaced before the write below and before the menus are built, so the consent value
        // lands in memory and not in the player's stored preferences.
        Prefs.Store = new MemoryPreferencesStore();
        Prefs.SetInt(PrefsKeys.LoadConsent, 0);
        MenuScene.BuildContext(scene);
        var preview = new SceneObject("OnlineMenuPreview").AddComponent<OnlineMenuPreview>();
        // Setting it after AddComponent is early enough, because Open reads it only after its
        // first yield.
        preview.panel = panel;
    }

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        yield return null; // after every menu has started
        var m = LevelManager.Instance;
        if (m?.mainMenu is not MainMenu main) yield break;
        var mode = main.onlineGameModeMenu as OnlineGameModeMenu;
        switch (panel)
        {
            case Panel.LocalLevels:
                main.LocalLevelButtonEvent();
                break;
            case Panel.OnlineMode:
                main.OnlineLevelButtonEvent();
                break;
            case Panel.Search:
                // The handler called next hides only the online mode menu, so the main menu has to
                // be hidden here.
                main.HideImmediate();
                mode?.AloneButtonEvent();
                break;
            case Panel.OnlineLevels:
                main.HideImmediate();
                m.onlineLevelsMenu?.Init(SearchMenu.LevelSelectionMode.SelectAndPlay, DatabaseController.SearchType.Recent, 1, 100, "", null);
                break;
            case Panel.Login:
                m.loginMenu?.Open(main, main, null);
                m.loginMenu?.loginField?.SetTextWithoutNotify("player");
                m.loginMenu?.passwordField?.SetTextWithoutNotify("secret");
                break;
            case Panel.Friends:
                main.HideImmediate();
                mode?.friendsMenu?.Show();
                break;
            case Panel.Upload:
                var files = LocalLevelsMenu.ListLevelFiles();
                var name = files.Length > 0 ? Path.GetFileNameWithoutExtension(files[0]) : "";
                // The panel is shown only if Initialize finishes; when it throws, ServiceCall logs
                // the failure, shows the connection message and returns false.
                if (m.uploadMenu != null && ServiceCall.Run("preparing the publish panel", () => m.uploadMenu.Initialize(name), m.notification))
                    m.uploadMenu.Show();
                break;
            case Panel.Help:
                main.HelpButtonEvent();
                break;
        }
    }
}
