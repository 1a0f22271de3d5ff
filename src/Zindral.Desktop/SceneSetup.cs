/*
 * Hands the host's settings and content to each part of the game that registers scenes or installs
 * menus. SceneNames reads the names back from SceneManager, so it lists these scenes only once
 * RegisterScenes has run.
 */
using Zindral.Engine;
using Zindral.Game.Ads;
using Zindral.Game.App;
using Zindral.Game.App.Controls;
using Zindral.Game.Editor;
using Zindral.Game.Gameplay;
using Zindral.Game.Multiplayer;
using Zindral.Game.Online;
using Zindral.Game.Promotion;

namespace Zindral.Desktop;

/// <summary>Registers the game's scenes in their build order (the menu first), then the renderer's own check scene.</summary>
public static class SceneSetup
{
    public static void RegisterScenes(HostSettings host)
    {
        GameScenes.RegisterAll(host.App, host.FillServices);
        AdsMenu.Install();
        PromotionMenu.Install();
        // The lambda puts off building the touch controls until the menu asks for them.
        ControlsMenu.Install(() => TouchControls.ForEditor(host.Content));
        OnlineMenus.Install(host.Content.Get);
        GameSceneBuilder.Register(host.Game, host.Content);
        MultiplayerGameScene.Register(host.Game, host.Content);
        MultiplayerMenus.Register();
        EditorSceneBuilder.Register(host.Editor, host.Content);
        RenderCheckScene.Register();
    }

    public static IEnumerable<string> SceneNames()
    {
        // Runs lazily: the count and names are read while the caller enumerates.
        for (var i = 0; i < SceneManager.SceneCount; i++) yield return SceneManager.GetSceneName(i);
    }
}
