/*
 * Drives the menu of local levels through its real buttons and fields, with level files as the
 * only input. Tests write the files first and then open the list, since opening it shows what the
 * directory holds. Write times set by AddLevel fix the order of the rows. Results are read from
 * the rows shown, from the files left on disk, and from the level parameters and mode stored for
 * the next scene.
 */
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;
using Zindral.Game.Online;

namespace Zindral.Game.Tests.Online;

public class LocalLevelsMenuTests() : LevelMenusFixture(new OnlineSettings { EmbeddedDatabasePath = TempCatalog() })
{
    // Seven still fit on one page; eight is the smallest number that needs a second.
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(7, 7, false)]
    [InlineData(8, 7, true)]
    public void TheListShowsSevenLevelsAPageNewestFirst(int files, int rows, bool next)
    {
        // A higher number gets a later write time, so the last file made must come first in the
        // list.
        for (var i = 0; i < files; i++) AddLevel("Level " + i, Minute(i));
        OpenLocalLevels();

        var shown = LocalRows();
        Assert.Equal(rows, shown.Count);
        if (rows > 0) Assert.Equal("Level " + (files - 1), shown[0].levelName); // newest first
        Assert.Equal(files == 0, Shown(Local.noLevelsText));
        Assert.Equal(next, Shown(Local.nextButton));
        Assert.False(Shown(Local.prevButton));
        Assert.All(shown, row => Assert.NotNull(row.thumbnailImage!.Sprite));
    }

    [Fact]
    public void TheSecondPageOfEightShowsTheOldestAloneAndRemovingItLeavesAnEmptyPageWithTheWayBack()
    {
        for (var i = 0; i < 8; i++) AddLevel("Level " + i, Minute(i));
        OpenLocalLevels();
        Tap(Local.nextButton!);

        // Levels 7 down to 1 fill the first page, which leaves only the oldest for the second.
        var last = Assert.Single(LocalRows());
        Assert.Equal("Level 0", last.levelName);
        Assert.Equal("2", Local.pageLabel!.Text);
        Assert.False(Shown(Local.nextButton));

        Tap(last.removeButton!);
        Assert.Equal(Localization.Get("REMOVE LEVEL") + "\nLevel 0", Question);
        ConfirmDialog();
        Assert.False(File.Exists(IOHelper.GetLevelPath("Level 0")));
        // The menu does not step back when a page runs empty: it stays on page 2, and the previous
        // button has to remain as the way out.
        Assert.Empty(LocalRows());
        Assert.True(Shown(Local.prevButton));
        Assert.Equal("2", Local.pageLabel.Text);

        Tap(Local.prevButton!);
        Assert.Equal(7, LocalRows().Count);
        Assert.Equal("1", Local.pageLabel.Text);
    }

    [Theory]
    [InlineData("Tower", "Castle", "Castle")] // taken by another file
    [InlineData("!!!", "Castle", "Castle")]   // the filter empties it
    [InlineData("Castle", "Castle", "Castle")] // unchanged
    [InlineData("Keep. 2", "Keep 2", "Keep 2")] // filtered, then moved
    public void RenamingMovesTheFileOnlyToAFreeNonEmptyName(string typed, string shownAfter, string fileAfter)
    {
        AddLevel("Castle", Minute(2));
        AddLevel("Tower", Minute(1));
        OpenLocalLevels();
        var row = LocalRows().Single(r => r.levelName == "Castle");

        Type(row.levelNameInput!, typed);

        // After a refusal the field goes back to the name still in force, so it never shows a name
        // the file does not have.
        Assert.Equal(shownAfter, row.levelNameInput!.Text);
        Assert.True(File.Exists(IOHelper.GetLevelPath(fileAfter)));
        Assert.True(File.Exists(IOHelper.GetLevelPath("Tower")));
        // Still two files: a successful rename moves the level and leaves no copy under the old
        // name.
        Assert.Equal(2, LocalLevelsMenu.ListLevelFiles().Length);
    }

    [Fact]
    public void AFileThatIsNoLevelIsMarkedAndCanStillBeRemoved()
    {
        File.WriteAllText(IOHelper.GetLevelPath("Broken"), "not a level at all");
        AddLevel("Castle", Minute(0));
        // Five minutes later than Castle, so the broken file is the first row.
        File.SetLastWriteTimeUtc(IOHelper.GetLevelPath("Broken"), Minute(5));
        OpenLocalLevels();

        var broken = LocalRows()[0];
        Assert.Equal("Broken", broken.levelName);
        Assert.False(broken.isReadable);
        Assert.True(Shown(broken.unreadableText));
        // Without a readable level there is nothing to play, but the row must stay removable or
        // the file could not be cleared from the menu.
        Assert.False(Shown(broken.playButton));
        Assert.True(LocalRows()[1].isReadable);

        Tap(broken.removeButton!);
        ConfirmDialog();
        Assert.False(File.Exists(IOHelper.GetLevelPath("Broken")));
        Assert.Equal("Castle", Assert.Single(LocalRows()).levelName);
    }

    [Theory]
    [InlineData(499, true)]
    [InlineData(500, false)]
    public void ALevelUnder500BytesIsTooSimpleToPublish(int bytes, bool tooSimple)
    {
        var data = new byte[bytes];
        // Seeding by the size gives the same bytes on each run; only the length matters to the
        // check.
        new Random(bytes).NextBytes(data);
        File.WriteAllBytes(IOHelper.GetLevelPath("Tiny"), data);
        OpenLocalLevels();
        Manager.ShowUploadMenu("Tiny"); // what the row's publish button calls
        Wait(0.25f);
        // Nobody is logged in for either case. The small file gets the message and no login panel,
        // so size is checked before login.
        if (tooSimple)
        {
            Assert.Equal(Localization.Get("LEVEL_TOO_SIMPLE"), Question);
            Assert.False(menu.ConfirmMenu.cancelButton!.SceneObject.ActiveSelf);
            Assert.False(Manager.loginMenu!.IsActive());
        }
        else
        {
            // Logged out: the login panel opens, with the list behind it to come back to.
            Assert.True(Manager.loginMenu!.IsActive());
            Assert.Same(Local, Manager.loginMenu.nextMenu);
        }
    }

    [Fact]
    public void PlayAndEditHandTheLevelToTheirScenes()
    {
        AddLevel("Castle", Minute(0));
        OpenLocalLevels();
        Tap(LocalRows()[0].playButton!);
        Assert.True(ReachedScene(Manager.gameSceneName ?? ""));
        // A local level has an empty catalog path and the id -1 when played; the editor test below
        // expects 0 instead.
        Assert.Equal(new LevelParams("Castle", "", -1), GamePrefs.GetLevelParams());
        Assert.Equal(GamePrefs.GameMode.Local, GamePrefs.GetMode());
    }

    [Theory]
    [InlineData("EditButton", "Castle")]
    [InlineData("CreateLevelButton", "")]
    public void EditAndNewLevelHandTheLevelToTheEditor(string button, string levelName)
    {
        AddLevel("Castle", Minute(0));
        OpenLocalLevels();
        // The edit button belongs to a row and is taken from it, while the create button stands
        // outside the rows and is found by name.
        Tap(button == "EditButton" ? LocalRows()[0].editButton! : Find<Button>(button));
        Assert.True(ReachedScene(AppSettings.Of(host.Scene).LevelEditorSceneName));
        // An empty level name tells the editor to start a new level.
        Assert.Equal(new LevelParams(levelName, "", 0), GamePrefs.GetLevelParams());
        Assert.Equal(GamePrefs.GameMode.Local, GamePrefs.GetMode());
    }

    [Fact]
    public void KeysMoveTheFocusPressAndGoBack()
    {
        AddLevel("Castle", Minute(0));
        var navigator = host.Scene.FindComponent<Zindral.Game.App.MenuNavigator>()!;
        // Nothing is focused by a click first: the first Down alone must land on the local levels
        // button. The steps after each key let the menu handle it.
        host.PressKey(Key.Down);
        host.Step(2);
        Assert.Equal("LocalLevelsButton", navigator.focused?.Name);
        host.PressKey(Key.Enter);
        host.Step(2);
        Wait(0.25f);
        Assert.True(Local.IsActive());
        host.PressKey(Key.Escape);
        host.Step(2);
        Wait(0.25f);
        Assert.False(Local.IsActive());
        // Escape must lead back to the main menu and not merely close the list.
        Assert.True(menu.MainMenu.IsActive());
    }
}
