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
    public static void RegisterScenes()
    {
        GameScenes.RegisterAll();
        AdsMenu.Install();
        PromotionMenu.Install();
        ControlsMenu.Install(TouchControls.ForEditor);
        OnlineMenus.Install(static () => GameContent.Shipped);
        GameSceneBuilder.Register();
        MultiplayerGameScene.Register();
        MultiplayerMenus.Register();
        EditorSceneBuilder.Register();
        RenderCheckScene.Register();
    }

    public static IEnumerable<string> SceneNames()
    {
        for (var i = 0; i < SceneManager.SceneCount; i++) yield return SceneManager.GetSceneName(i);
    }
}
