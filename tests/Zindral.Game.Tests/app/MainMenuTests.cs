/*
 * Covers the main menu's buttons and the clean-up it does when its scene starts. The classes are
 * split by the state the scene must find: the fixture runs a class's beforeStart first, then
 * builds the menu and steps one frame. One class adds a panel through a menu extension, one
 * prepares the leftovers of a multiplayer match, and one leaves only a cached level file.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;
using static Zindral.Game.App.NotificationMessage;

namespace Zindral.Game.Tests.App;

public class MainMenuTests : MenuSceneFixture
{
    private string Toast => menu.Notification.notificationLabel!.Text;

    private bool MainMenuTakesTouches => menu.MainMenu.menuCG!.BlocksRaycasts;

    [Theory]
    [InlineData("LocalLevelsButton")]
    [InlineData("OnlineLevelsButton")]
    [InlineData("HelpButton")]
    public void AButtonWhosePanelIsNotBuiltYetSaysSoAndTheMenuStays(string button)
    {
        Tap(Find<Button>(button));
        Assert.True(menu.Notification.isVisible);
        // The notification shows its text in upper case, so the expected text is converted as
        // well.
        Assert.Equal(Localization.Get(MenuTexts.NotAvailableYet).ToUpperInvariant(), Toast);
        Assert.False(menu.Notification.notificationIcon!.SceneObject.ActiveSelf); // neutral
        Assert.True(MainMenuTakesTouches);
    }

    [Fact]
    public void OnlineLevelsWithoutANetworkShowTheConnectionWarning()
    {
        // Set after the menu has started, so the button has to check the network when it is
        // tapped.
        Device.NetworkReachableOverride = false;
        Tap(Find<Button>("OnlineLevelsButton"));
        Assert.Equal(Localization.Get(MenuTexts.CheckConnection).ToUpperInvariant(), Toast);
        Assert.Equal(UiSkinNames.IconNegative, menu.Notification.notificationIcon!.SkinName);
        Assert.True(menu.Notification.notificationIcon.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ExitQuitsTheApp()
    {
        var quits = 0;
        AppExit.Handler = () => quits++;
        try
        {
            Tap(Find<Button>("ExitButton"));
            Assert.Equal(1, quits);
        }
        finally
        {
            // The handler is static; left in place, it would swallow later exits.
            AppExit.Handler = null;
        }
    }
}

public class MainMenuWithPanelsTests : MenuSceneFixture
{
    /// <summary>
    /// The extension has to be added before the scene is built, which beforeStart guarantees.
    /// </summary>
    public MainMenuWithPanelsTests() : base(beforeStart: static scene => MenuScene.AddExtension(AddLocalLevels)) { }

    public override void Dispose()
    {
        // Extensions are static and would otherwise add this panel to the menus of later tests.
        MenuScene.ClearExtensions();
        base.Dispose();
    }

    /// <summary>What the local level browser's subsystem does to join the menu scene.</summary>
    private static void AddLocalLevels(MenuSceneContext context)
    {
        var panel = MenuWidgets.HiddenPanel<BaseMenu>(context.MenuCanvas.RectTransform, "LocalLevelsMenu", new(800, 600));
        // Setting this field makes the button open the panel; in MainMenuTests, where nothing sets
        // it, the same tap shows the "not available yet" message.
        context.MainMenu.localLevelsMenu = panel;
    }

    [Fact]
    public void ALocalLevelsPanelAddedByItsSubsystemOpensInPlaceOfTheMainMenu()
    {
        // Starts from Online so that finding Local afterwards proves the tap changed the mode.
        GamePrefs.SetMode(GamePrefs.GameMode.Online);
        Tap(Find<Button>("LocalLevelsButton"));
        Wait(0.25f);
        Assert.Equal(GamePrefs.GameMode.Local, GamePrefs.GetMode());
        Assert.True(Find<BaseMenu>("LocalLevelsMenu").menuCG!.BlocksRaycasts);
        Assert.False(menu.MainMenu.IsActive());
        Assert.False(menu.Notification.isVisible);
    }
}

public class MainMenuStartTests : MenuSceneFixture
{
    /// <summary>
    /// Static because the lambda given to the base constructor cannot use the instance. A second
    /// test in this class would share the room, and Disconnects would go on counting.
    /// </summary>
    private static readonly FakeRoomSession Room = new();

    public MainMenuStartTests() : base(beforeStart: static scene =>
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Multiplayer);
        GamePrefs.SetLevelParams(new LevelParams("Castle", "42_Castle.txt", 7).toJSON());
        GamePrefs.SetJustPlayed(true);
        File.WriteAllText(IOHelper.GetLevelPath(IOHelper.TEMP_LEVEL), "cached");
        SceneServices.Of(scene).Set<IMultiplayerSession>(Room);
    })
    {
    }

    [Fact]
    public void OpeningTheMenuAfterAMatchClearsTheHandOverAndLeavesTheRoom()
    {
        Assert.Equal(GamePrefs.GameMode.Local, GamePrefs.GetMode());
        Assert.Equal(LevelParams.Empty, GamePrefs.GetLevelParams());
        Assert.False(IOHelper.IsTempFileExists());
        Assert.False(GamePrefs.IsJustPlayed());
        Assert.Equal(1, Room.Disconnects);
    }
}

public class MainMenuLocalStartTests : MenuSceneFixture
{
    public MainMenuLocalStartTests() : base(beforeStart: static scene =>
        File.WriteAllText(IOHelper.GetLevelPath(IOHelper.TEMP_LEVEL), "cached"))
    {
    }

    /// <summary>
    /// Here neither the multiplayer mode nor the just-played flag is set, so starting the menu must
    /// leave the file alone.
    /// </summary>
    [Fact]
    public void AfterALocalGameTheCachedOnlineLevelStays() => Assert.True(IOHelper.IsTempFileExists());
}
