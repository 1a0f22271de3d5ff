/*
 * Checks the order in which scenes are registered, the way back from a placeholder scene, and the
 * preview scenes of the menu panels. The engine loop and the scene registry are static, so the
 * constructor and Dispose both reset them and no test sees another's scenes. Tests that need
 * frames or taps create an EngineTestHost after that reset, then call RegisterAll.
 */
using Zindral.Engine;
using Zindral.Engine.Testing;
using Zindral.Engine.UI;
using Zindral.Game.App;

namespace Zindral.Game.Tests.App;

public class GameScenesTests : IDisposable
{
    public GameScenesTests()
    {
        EngineLoop.Reset();
        GameScenes.Reset();
    }

    public void Dispose()
    {
        GameScenes.Reset();
        EngineLoop.Reset();
    }

    [Fact]
    public void TheMenuSceneComesFirstEvenWhenASubsystemInstallsItsSceneEarly()
    {
        var built = new List<string>();
        // Installed before RegisterAll on purpose: the game scene must still end up at index 2,
        // not take index 0 from the menu.
        GameScenes.SetBuilder(GameScenes.GameScene, scene => built.Add(scene.Name));
        GameScenes.RegisterAll();

        Assert.Equal(GameScenes.MenuScene, SceneManager.GetSceneName(0));
        Assert.Equal("EditorScene", SceneManager.GetSceneName(1));
        Assert.Equal(GameScenes.GameScene, SceneManager.GetSceneName(2));
        Assert.Equal(GameScenes.ReloadScene, SceneManager.GetSceneName(3));

        SceneManager.LoadScene(GameScenes.GameScene);
        Assert.Equal([GameScenes.GameScene], built);

        // A second builder replaces the first and keeps the index, so the next load adds only
        // "replaced" to the list.
        GameScenes.SetBuilder(GameScenes.GameScene, scene => built.Add("replaced"));
        SceneManager.LoadScene(GameScenes.GameScene);
        Assert.Equal([GameScenes.GameScene, "replaced"], built);
        Assert.Equal(2, SceneManager.GetBuildIndex(GameScenes.GameScene));
    }

    [Fact]
    public void AScenePlaceholderLeadsBackToTheMenu()
    {
        using var host = new EngineTestHost(PlaceholderScene.Build, "EditorScene");
        GameScenes.RegisterAll();
        host.Step();
        UiInput.Reset();
        var back = host.Scene.Find("BackButton")!.GetComponent<RectTransform>()!;
        host.Tap(back.ScreenRect.Center);
        Assert.True(host.StepUntil(() => host.Scene.Name == GameScenes.MenuScene, 60));
    }

    [Theory]
    [InlineData(MenuPreview.Panel.Settings, "SettingsMenu")]
    [InlineData(MenuPreview.Panel.Confirm, "ConfirmMenu")]
    [InlineData(MenuPreview.Panel.Consent, "ConsentMenu")]
    [InlineData(MenuPreview.Panel.Update, "UpdateMenu")]
    [InlineData(MenuPreview.Panel.Notification, "Notification")]
    public void EachPreviewSceneOpensItsPanelWithoutTouchingThePlayersPreferences(MenuPreview.Panel panel, string shown)
    {
        using var host = new EngineTestHost();
        // Taken before the preview loads, so the key check below looks at this store even if the
        // preview puts another one in Prefs.Store.
        var store = Prefs.Store;
        GameScenes.RegisterAll();
        host.LoadScene(MenuPreview.SceneName(panel));
        host.Step(20);
        Assert.True(host.Scene.Find(shown)!.GetComponent<BaseMenu>()!.IsActive());
        Assert.False(store.HasKey("load_consent"));
        // Prefs.Store is static, so the earlier store is put back for whatever runs next.
        Prefs.Store = store;
    }
}
