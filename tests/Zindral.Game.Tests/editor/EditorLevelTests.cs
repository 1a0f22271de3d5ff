/*
 * Checks how the level editor opens, edits, saves, plays and leaves a level, and what ends up on
 * disk. Each test builds an EditorRig, which points the static IOHelper.LevelsDirectory at a
 * temporary folder and loads the editor scene, then drives it with script lines and button clicks.
 * A file that must exist before the editor reads it is written first, followed by rig.Open.
 * Results are read from the editor's state, its last notice, Prefs and the files. Because the
 * directory, the preferences and LevelEditor.Instance are static, a rig has to be disposed before
 * another test starts.
 */
using Zindral.Engine;
using Zindral.Game.App;
using Zindral.Game.Editor;
using Zindral.Game.Gameplay;
using Zindral.Game.Level;

namespace Zindral.Game.Tests.Editor;

public class EditorLevelTests
{
    private const string MissingFinish = "Can't save the level. Finish is missing";

    [Fact]
    public void ANewLevelStartsWithThePreloadedObjectsAndAnExistingOneWithNone()
    {
        using var rig = new EditorRig(levelName: "fresh");
        Assert.Equal([EditorRig.Triple("Knight")], rig.Cell(2, 1));
        Assert.Equal(1, rig.CountPlaced("Player"));
        Assert.False(rig.Editor.objectHelper.HasSelection); // nothing is drawn until an object is chosen
        // With no object selected the press passes without a notice and adds no cell, so the level
        // still holds just the preloaded knight.
        Assert.Null(rig.Notice("press 5 5"));
        Assert.Single(rig.Level);

        // Stored without a player, so a count of zero after opening shows that preloading is
        // skipped once a file of that name exists.
        var level = new LevelData { { new CellPoint(7, 0), new ObjectData(EditorRig.Ids("Stone Block")) } };
        LevelFile.Write(level, IOHelper.GetLevelPath("stored"));
        rig.Open("stored");
        Assert.Equal([new CellPoint(7, 0)], rig.Level.Keys);
        Assert.Equal(0, rig.CountPlaced("Player"));
        Assert.Equal(1, rig.Editor.placedObjects.Count);
    }

    [Fact]
    public void PlaySaveAndExitStopWithTheFirstMissingRequiredTag()
    {
        using var rig = new EditorRig(levelName: "needs exit");
        // The preloaded knight already satisfies the Player tag, which leaves Finish as the first
        // one missing.
        Assert.Equal(MissingFinish, rig.Notice("play"));
        Assert.Equal(MissingFinish, rig.Notice("save needs exit"));
        rig.Click("OptionsButton");
        rig.Click("ExitButton");
        // Yes tries to save before leaving. The missing tag stops both, so the editor scene stays
        // loaded and no file appears.
        rig.Click("YesButton");
        Assert.Equal(MissingFinish, rig.Editor.lastNotice);
        Assert.Equal(GameScenes.EditorScene, rig.Host.Scene.Name);
        Assert.False(File.Exists(IOHelper.GetLevelPath("needs exit")));

        rig.Click("NoButton");
        // Erasing the knight leaves both tags missing, and the notice names Player: it is checked
        // before Finish.
        rig.Run("category 0", "object 0", "tool erase", "press 2 1");
        Assert.Equal("Can't save the level. Player is missing", rig.Notice("play"));
    }

    [Fact]
    public void TheNameFieldFiltersAsTypedAndRefusesEmptyAndTakenNames()
    {
        using var rig = new EditorRig(levelName: "");
        // Category 3, theme 2, object 0 is the exit door. Together with the preloaded knight it
        // supplies both required tags, so the saves below depend on the name alone.
        rig.Run("category 3", "theme 2", "object 0", "press 8 1");
        File.WriteAllText(IOHelper.GetPath("taken", OldLevelFile.Extension), "an old-format level");

        // None of these characters passes the filter, so the field is left empty and the save is
        // refused for want of a name.
        Assert.Equal("Enter a level name", rig.Notice("save !!!."));
        // The name is taken although only an old-format file carries it: both extensions count.
        Assert.Equal("A level with this name already exists", rig.Notice("save taken"));
        // The filter drops '!' and '.', but keeps letters, digits, spaces, '_' and '-', so "My
        // level!._x-1" is stored as "My level_x-1".
        Assert.Equal("Saved", rig.Notice("save My level!._x-1"));

        Assert.True(File.Exists(IOHelper.GetLevelPath("My level_x-1")));
        Assert.Equal(new LevelParams("My level_x-1"), GamePrefs.GetLevelParams());
        // The old-format file and the new level: the refused saves left nothing behind, and
        // neither did a temporary file.
        Assert.Equal(2, Directory.GetFiles(rig.LevelsDirectory).Length);
    }

    [Fact]
    public void TheFirstSaveEverSetsFirstLevelAndLaterSavesLeaveIt()
    {
        using var rig = new EditorRig(levelName: "first");
        rig.Run("category 3", "theme 2", "object 0", "press 8 1");
        // A default of -1 tells a key that was never stored from a stored 0, which is a meaningful
        // value further down.
        Assert.Equal(-1, Prefs.GetInt(PrefsKeys.FirstLevel, -1));
        rig.Run("save first");
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.FirstLevel, -1));
        Prefs.SetInt(PrefsKeys.FirstLevel, 0); // the local browser has reacted
        rig.Run("save first");
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.FirstLevel, -1));
    }

    [Fact]
    public void ChoosingABackgroundReplacesTheBackgroundCellAndDrawsNothing()
    {
        using var rig = new EditorRig(levelName: "backdrop");
        var placed = rig.Editor.placedObjects.Count;
        Assert.Equal("Background changed", rig.Notice("category 4", "object 2"));
        // The category can be opened again here because choosing a background closed it. Had it
        // stayed open, this click would have closed it and "object 3" would have had no open
        // category.
        rig.Run("category 4", "object 3");

        var background = rig.Level[CellPoint.Background].identifiersList;
        // One record, not two: the second choice replaced prefab 2 with prefab 3 instead of adding
        // to the cell.
        Assert.Equal([(4, 0, 3)], background.Select(i => (i.categoryID, i.themeID, i.prefabID)));
        Assert.Equal(placed, rig.Editor.placedObjects.Count);
        Assert.False(rig.Editor.objectHelper.HasSelection); // the selection stays as it was
        Assert.Equal(-1, rig.Editor.currentCategoryID);

        rig.Run("category 3", "theme 2", "object 0", "press 8 1", "save backdrop");
        rig.Open("backdrop");
        Assert.Equal(3, rig.Level[CellPoint.Background].identifiersList[0].prefabID);
        Assert.Equal(2, rig.Editor.placedObjects.Count); // the player and the door, nothing for the backdrop
    }

    [Fact]
    public void ADrawnLevelSavesByteForByteAsTheLevelFileWriterWritesTheSameRecords()
    {
        // Without preloaded objects the level holds only what the script draws, so the expected
        // records can be listed in full.
        using var rig = new EditorRig(new EditorSceneSettings { PreloadedObjects = [] }, levelName: "drawn");
        rig.Run("category 1", "theme 0", "object 0", "drag 0 0 14 0", "category 0", "object 0", "press 2 1",
            "category 3", "theme 2", "object 0", "press 12 1", "category 3", "theme 0", "object 0", "press 7 2");
        var reports = rig.Run("save drawn");
        // Fifteen grass blocks, since the drag includes both ends (x 0 to 14), plus the knight,
        // the door and the coin.
        Assert.Equal(18, reports[0].GetProperty("cells").GetInt32());

        var expected = new LevelData();
        var grass = EditorRig.Ids("Grass Block");
        // The records are added in the order the script drew them, so the comparison holds even if
        // the bytes depend on insertion order.
        for (var x = 0; x <= 14; x++) expected.Add(new CellPoint(x, 0), new ObjectData(grass));
        expected.Add(new CellPoint(2, 1), new ObjectData(EditorRig.Ids("Knight")));
        expected.Add(new CellPoint(12, 1), new ObjectData(EditorRig.Ids("Exit Door")));
        expected.Add(new CellPoint(7, 2), new ObjectData(EditorRig.Ids("Coin")));
        var reference = Path.Combine(rig.LevelsDirectory, "reference.bin");
        LevelFile.Write(expected, reference);
        Assert.Equal(File.ReadAllBytes(reference), File.ReadAllBytes(IOHelper.GetLevelPath("drawn")));
    }

    [Fact]
    public void PlayingSavesAndOpensTheGameSceneOnTheLevelAsSaved()
    {
        using var rig = new EditorRig(levelName: "to play");
        rig.Run("category 1", "object 0", "drag 0 0 14 0", "category 3", "theme 2", "object 0", "press 12 1");
        var reports = rig.Run("play");
        // The play step already reports the game scene; these frames give it time to load the
        // level and create the player.
        rig.Frames(3);

        Assert.Equal(GameScenes.GameScene, reports[0].GetProperty("scene").GetString());
        Assert.True(File.Exists(IOHelper.GetLevelPath("to play")));
        Assert.Equal(GamePrefs.GameMode.Local, GamePrefs.GetMode());
        Assert.Equal(new LevelParams("to play"), GamePrefs.GetLevelParams());
        Assert.True(LevelLoader.Instance is { levelWasLoaded: true });
        Assert.NotNull(GameController.Instance?.player);

        // The way back: the editor reads the parameters the game scene keeps, and opens the level as saved.
        rig.Host.LoadScene(GameScenes.EditorScene);
        rig.Frames(2);
        // Fifteen grass blocks, the door and the preloaded knight, which was saved along with the
        // drawn objects.
        Assert.Equal(17, rig.Level.Count);
        Assert.True(rig.Editor.IsNamed);
    }

    [Fact]
    public void AnUnnamedLevelPlayedAsksForANameFirstAndCancellingStaysInTheEditor()
    {
        using var rig = new EditorRig(levelName: "");
        rig.Run("category 3", "theme 2", "object 0", "press 8 1", "play");
        // Play needs a saved file, so an unnamed level brings up the name panel instead of the
        // game scene.
        Assert.True(rig.Editor.savePanel!.IsActive());
        rig.Click("CancelButton");
        rig.Frames(15);
        Assert.False(rig.Editor.savePanel.IsActive());
        // Cancelling must also clear the pending request to play, not just hide the panel.
        Assert.False(rig.Editor.preparePlay);
        Assert.Equal(GameScenes.EditorScene, rig.Host.Scene.Name);
    }

    [Fact]
    public void LeavingAnUnnamedLevelAndCancellingTheNameLeavesWithoutSaving()
    {
        using var rig = new EditorRig(levelName: "");
        rig.Run("category 3", "theme 2", "object 0", "press 8 1");
        rig.Click("OptionsButton");
        rig.Click("ExitButton");
        rig.Click("YesButton");
        // Unlike after Play, cancelling the name here doesn't return to the grid: the exit goes on
        // and the level is dropped.
        rig.Click("CancelButton");
        rig.Frames(2);
        Assert.Equal(GameScenes.MenuScene, rig.Host.Scene.Name);
        Assert.Empty(Directory.GetFiles(rig.LevelsDirectory));
    }

    [Fact]
    public void AnUnreadableLevelFileOpensAnEmptyGridSaysSoAndIsNeverOverwritten()
    {
        // A null name builds the rig without opening the editor, so the file can be in place
        // before the first load.
        using var rig = new EditorRig(levelName: null);
        var path = IOHelper.GetLevelPath("broken");
        byte[] garbage = [0x1f, 0x8b, 8, 0, 1, 2, 3, 4, 5];
        File.WriteAllBytes(path, garbage);
        rig.Open("broken");

        Assert.Empty(rig.Level);
        Assert.Equal("This level file can't be read: an empty grid is open and the file is left as it was", rig.Editor.lastNotice);
        // The level doesn't take the name of the file it failed to read. Saving as "broken" is
        // therefore treated as choosing a new name, and the check for taken names protects the
        // file.
        Assert.False(rig.Editor.IsNamed);
        // An unreadable file brings no preloaded objects either, so the script places the player
        // as well as the door.
        rig.Run("category 0", "object 0", "press 2 1", "category 3", "theme 2", "object 0", "press 8 1");
        Assert.Equal("A level with this name already exists", rig.Notice("save broken"));
        Assert.Equal(garbage, File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(rig.LevelsDirectory));
    }

    [Fact]
    public void ASaveThatFailsKeepsThePreviousFileWhole()
    {
        using var rig = new EditorRig(levelName: "kept");
        rig.Run("category 3", "theme 2", "object 0", "press 8 1", "save kept");
        var before = File.ReadAllBytes(IOHelper.GetLevelPath("kept"));
        // The save writes to a temporary name beside the level first. A directory holding that
        // name makes this step fail while the level file is still untouched.
        Directory.CreateDirectory(IOHelper.GetLevelPath("kept") + LevelFile.TempSuffix); // the new file can't be written

        // Changes the level after the first save, so a save that did go through would alter the
        // bytes compared below.
        rig.Run("category 1", "object 0", "drag 0 0 9 0");
        Assert.Equal("The level could not be saved; the previous file is kept", rig.Notice("save kept"));
        Assert.Equal(before, File.ReadAllBytes(IOHelper.GetLevelPath("kept")));
    }

    [Fact]
    public void SavingReplacesAnOldFormatFileOfTheSameName()
    {
        using var rig = new EditorRig(levelName: "old one");
        File.WriteAllText(IOHelper.GetPath("old one", OldLevelFile.Extension), "an old-format level");
        rig.Open("old one");
        Assert.Empty(rig.Level); // it opens as an empty grid, without preloaded objects
        // The level was opened under this name, so its own old-format file doesn't count as a
        // taken name, and a successful save removes that file.
        rig.Run("category 0", "object 0", "press 2 1", "category 3", "theme 2", "object 0", "press 8 1", "save old one");
        Assert.True(File.Exists(IOHelper.GetLevelPath("old one")));
        Assert.False(File.Exists(IOHelper.GetPath("old one", OldLevelFile.Extension)));
    }

    [Fact]
    public void ARecordBeyondTheCatalogStaysInTheLevelUnshownAndIsSavedAgain()
    {
        using var rig = new EditorRig(levelName: null);
        var level = new LevelData
        {
            { new CellPoint(3, 0), new ObjectData(new ObjectIDs(42, 0, 0)) },
            { new CellPoint(4, 0), new ObjectData(EditorRig.Ids("Grass Block")) },
        };
        LevelFile.Write(level, IOHelper.GetLevelPath("newer"));
        rig.Open("newer");

        Assert.Equal(2, rig.Level.Count);
        // Both records are in the level data, but only the grass block gets an object in the
        // scene.
        Assert.Equal(1, rig.Editor.placedObjects.Count);
        Assert.True(rig.Host.Logged(LogLevel.Warning, "names nothing in this catalog"));
        rig.Run("category 0", "object 0", "press 2 1", "category 3", "theme 2", "object 0", "press 8 1", "save newer");
        Assert.Equal(42, LevelFile.Read(IOHelper.GetLevelPath("newer"))[new CellPoint(3, 0)].identifiersList[0].categoryID);
    }
}
