using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.Ads;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Editor;

/// <summary>Opening, naming and saving the level, the checks before it is played or left, and the panels' buttons.</summary>
public sealed partial class LevelEditor
{
    /// <summary>True when the level has a name it can be saved under.</summary>
    public bool IsNamed => IsUsableName(levelParameters.levelName);

    /// <summary>A name the filter leaves as it is and that is not only white space.</summary>
    public static bool IsUsableName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && StringHelper.GetGoodName(name) == name;

    /// <summary>Opens the level the stored parameters name, or starts a new one with the preloaded objects.</summary>
    public void LoadEditorLevel()
    {
        levelParameters = GamePrefs.GetLevelParams() ?? LevelParams.Empty;
        var fileName = Path.GetFileNameWithoutExtension(levelParameters.levelName ?? "");
        try
        {
            Directory.CreateDirectory(levelsDirectory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"editor: the levels directory {levelsDirectory} can't be created: {e.Message}");
        }

        if (fileName.Length > 0 && IOHelper.IsLevelFileExists(fileName))
        {
            if (IOHelper.IsLevelFileExists(fileName, IOHelper.LevelExtension)) ReadLevel(fileName);
            foreach (var entry in levelData)
                foreach (var ids in entry.Value.identifiersList)
                    ShowRecord(entry.Key, ids);
        }
        else
        {
            foreach (var preloaded in preloadedObjects)
            {
                if (preloaded.template == null || FindObjectInContainer(preloaded.template) is not { } record) continue;
                objectHelper.Init(preloaded.template, record);
                Place(preloaded.objectPosition);
                SaveCellData(preloaded.objectPosition);
            }
        }
        objectHelper.Reset();
        history.Clear();
        levelVersion++;
    }

    /// <summary>
    /// Reads the level file; one that can't be read leaves an empty grid, says so, and makes the level
    /// unnamed, so that saving can't overwrite the file it could not read.
    /// </summary>
    private void ReadLevel(string fileName)
    {
        var path = IOHelper.GetLevelPath(fileName);
        try
        {
            levelData = LevelFile.Read(path);
        }
        catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"editor: the level file {path} can't be read, opening an empty grid: {e.Message}");
            levelData = new LevelData();
            levelParameters = LevelParams.Empty;
            ShowNotification(Localization.Get(EditorTexts.LevelNotRead));
        }
    }

    /// <summary>The record of a template (category, template, theme; no parameters), or null when the catalog does not hold it.</summary>
    public ObjectIDs? FindObjectInContainer(ObjectTemplate template)
    {
        var categories = container.objectCategories;
        for (var c = 0; c < categories.Count; c++)
            for (var t = 0; t < categories[c].themes.Count; t++)
            {
                var prefabs = categories[c].themes[t].prefabs;
                for (var p = 0; p < prefabs.Count; p++)
                    if (ReferenceEquals(prefabs[p], template)) return new ObjectIDs(c, p, t);
            }
        return null;
    }

    /// <summary>True when every required tag has an object; else shows the notice for the first missing tag.</summary>
    public bool isRequiredObjectsAdded()
    {
        foreach (var tag in requiredTags)
        {
            if (placedObjects.HasTag(tag)) continue;
            ShowNotification(Localization.Get(EditorTexts.CantSaveLevel) + ". " + tag + " " + Localization.Get(EditorTexts.ObjectNotFound));
            return false;
        }
        return true;
    }

    /// <summary>Writes the level file (atomically: the previous file stays whole until the new one replaces it). False when it could not be written.</summary>
    public bool SaveLevel(string levelName)
    {
        if (!IsUsableName(levelName))
        {
            ShowNotification(Localization.Get(EditorTexts.LevelNameEmpty));
            return false;
        }
        var path = IOHelper.GetLevelPath(levelName);
        try
        {
            Directory.CreateDirectory(levelsDirectory);
            LevelFile.Write(levelData, path);
        }
        catch (Exception e) when (e is LevelFileException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"editor: the level '{levelName}' can't be saved to {path}: {e.Message}");
            ShowNotification(Localization.Get(EditorTexts.LevelNotSaved));
            return false;
        }
        IOHelper.RemoveLevelFile(levelName, OldLevelFile.Extension);
        levelParameters = new LevelParams(levelName);
        GamePrefs.SetLevelParams(levelParameters.toJSON());
        if (Prefs.GetInt(PrefsKeys.FirstLevel, -1) < 0) Prefs.SetInt(PrefsKeys.FirstLevel, 1);
        Prefs.Save();
        Log.Info($"editor: level '{levelName}' saved ({levelData.Count} cells)");
        if (!preparePlay) ShowNotification(Localization.Get(EditorTexts.Saved));
        return true;
    }

    // ---- naming ----

    /// <summary>The save panel's field changed: the name filter runs over it at once.</summary>
    public void ChangeLevelName(string s)
    {
        if (levelSaveInput == null) return;
        var good = StringHelper.GetGoodName(s);
        if (good != levelSaveInput.Text) levelSaveInput.SetTextWithoutNotify(good);
    }

    public void ConfirmLevelNameButtonEvent()
    {
        var name = StringHelper.GetGoodName(levelSaveInput?.Text ?? "");
        if (string.IsNullOrWhiteSpace(name))
        {
            ShowNotification(Localization.Get(EditorTexts.LevelNameEmpty));
            return;
        }
        if (IOHelper.IsLevelFileExists(name))
        {
            ShowNotification(Localization.Get(EditorTexts.LevelNameExists));
            return;
        }
        if (!SaveLevel(name)) return;
        if (preparePlay) StartTestPlay();
        else if (!prepareExit) HideSavePanelButtonEvent();
        else LeaveToMenu(clearLevel: true);
    }

    public void HideSavePanelButtonEvent()
    {
        savePanel?.Hide();
        preparePlay = false;
        isUIOpened = false;
        if (prepareExit) LeaveToMenu();
    }

    // ---- buttons ----

    public void ToolButtonClickEvent(int editorModeID)
    {
        if (editorModeID is < 0 or > 2) return;
        toolButtons[(int)currentMode]?.Deselect();
        currentMode = (EditorMode)editorModeID;
        toolButtons[(int)currentMode]?.Select();
        editorCamera?.ShowJoystick(currentMode != EditorMode.View);
    }

    public void PlayButtonEvent()
    {
        HideObjectsCategory(currentCategoryID);
        if (!isRequiredObjectsAdded()) return;
        if (IsNamed)
        {
            preparePlay = true;
            if (SaveLevel(levelParameters.levelName)) StartTestPlay();
            else preparePlay = false;
            return;
        }
        OpenSavePanel();
        preparePlay = true;
    }

    public void SaveLevelButtonEvent(bool playAfterSave)
    {
        HideObjectsCategory(currentCategoryID);
        if (!isRequiredObjectsAdded()) return;
        preparePlay = playAfterSave;
        if (!IsNamed)
        {
            OpenSavePanel();
            RequestInterstitialAd();
            return;
        }
        if (!SaveLevel(levelParameters.levelName)) return;
        if (preparePlay) StartTestPlay();
        else if (prepareExit) LeaveToMenu();
    }

    public void ShowOptionsMenu()
    {
        HideObjectsCategory(currentCategoryID);
        optionsPanel?.Show();
        isUIOpened = true;
        RequestInterstitialAd();
    }

    public void HideOptionsMenu()
    {
        optionsPanel?.Hide();
        isUIOpened = false;
    }

    public void ShowExitMenu()
    {
        optionsPanel?.Hide();
        exitPanel?.Show();
        prepareExit = true;
        isUIOpened = true;
    }

    public void HideExitMenu()
    {
        exitPanel?.Hide();
        prepareExit = false;
        isUIOpened = false;
    }

    public void ConfirmExit()
    {
        if (!isRequiredObjectsAdded()) return;
        if (IsNamed)
        {
            if (SaveLevel(levelParameters.levelName)) LeaveToMenu();
            return;
        }
        exitPanel?.Hide();
        OpenSavePanel();
        prepareExit = true;
    }

    private void OpenSavePanel()
    {
        levelSaveInput?.SetTextWithoutNotify("");
        savePanel?.Show();
        isUIOpened = true;
    }

    /// <summary>The test play: the game scene in Local mode on the level as saved.</summary>
    private void StartTestPlay()
    {
        GamePrefs.SetMode(GamePrefs.GameMode.Local);
        GamePrefs.SetLevelParams(new LevelParams(levelParameters.levelName).toJSON());
        Prefs.Save();
        RequestInterstitialAd();
        SceneManager.LoadScene(gameSceneName);
    }

    private void LeaveToMenu(bool clearLevel = false)
    {
        if (clearLevel) GamePrefs.SetLevelParams("");
        Prefs.Save();
        RequestInterstitialAd();
        SceneManager.LoadScene(menuSceneName);
    }

    /// <summary>
    /// The one place the editor asks for an interstitial advertisement (leaving for a test play or the
    /// menu, opening the options or the save panel): shown when one is loaded, else nothing happens.
    /// </summary>
    private static void RequestInterstitialAd() => AdController.Instance?.ShowInterstitialAd(null);
}
