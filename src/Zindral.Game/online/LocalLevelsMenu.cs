using System.Globalization;
using Zindral.Engine;
using Zindral.Engine.UI;
using Zindral.Game.App;
using Zindral.Game.Level;

namespace Zindral.Game.Online;

/// <summary>
/// The player's own levels: every file of the levels directory, newest first, seven to a page.
/// The list is read from the directory at every show, page change and removal.
/// </summary>
public sealed class LocalLevelsMenu : BaseMenu
{
    public BaseMenu? mainMenu;
    public BaseMenu? firstLevelNotification;
    public int levelShowCount = 7;
    public RectTransform? levelTabsRoot;
    public Button? prevButton;
    public Button? nextButton;
    public Label? noLevelsText;
    public Label? pageLabel;
    /// <summary>Makes one row under the root (the row template).</summary>
    public Func<RectTransform, LocalLevelTab>? rowTemplate;
    public List<LocalLevelTab> levelTabs = new();
    public int startID;
    public int currentPage = 1;
    public bool isLastPage;

    protected override void Start()
    {
        MakeRows();
        Directory.CreateDirectory(IOHelper.LevelsDirectory);
    }

    /// <summary>The row slots, made once (also when the menu is shown before its first frame).</summary>
    private void MakeRows() => LevelListLayout.MakeRows(levelTabs, levelTabsRoot, rowTemplate, levelShowCount, row => row.menu = this);

    public override void Show()
    {
        base.Show();
        MakeRows();
        startID = 0;
        RefreshLevelData(0);
        SetPage(1);
        prevButton?.SceneObject.SetActive(false);
        nextButton?.SceneObject.SetActive(!isLastPage);
        if (Prefs.GetInt(PrefsKeys.FirstLevel, 0) == 1)
        {
            Prefs.SetInt(PrefsKeys.FirstLevel, 0);
            firstLevelNotification?.Show();
        }
    }

    /// <summary>Fills the rows from file <paramref name="s"/> of the sorted list on.</summary>
    public void RefreshLevelData(int s)
    {
        startID = s;
        var files = ListLevelFiles();
        for (var i = 0; i < levelTabs.Count; i++)
        {
            var tab = levelTabs[i];
            var index = s + i;
            var inside = index >= 0 && index < files.Length;
            tab.SceneObject.SetActive(inside);
            if (inside) tab.SetLevelData(Path.GetFileNameWithoutExtension(files[index]), files[index]);
        }
        isLastPage = levelTabs.Count + startID >= files.Length;
        noLevelsText?.SceneObject.SetActive(levelTabs.Count == 0 || !levelTabs[0].SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Every file of the levels directory, whatever its extension, newest first; hidden files and the
    /// sample installer's list are the game's own bookkeeping and not shown.
    /// </summary>
    public static string[] ListLevelFiles()
    {
        var directory = IOHelper.LevelsDirectory;
        if (!Directory.Exists(directory)) return [];
        var files = Array.FindAll(Directory.GetFiles(directory), static f =>
            !Path.GetFileName(f).StartsWith('.') && Path.GetFileName(f) != SampleLevels.InstalledListName);
        var times = new DateTime[files.Length];
        for (var i = 0; i < files.Length; i++) times[i] = File.GetLastWriteTimeUtc(files[i]);
        Array.Sort(times, files);
        Array.Reverse(files);
        return files;
    }

    public void PrevLevelsButton()
    {
        if (currentPage <= 1) return;
        RefreshLevelData(Math.Max(0, startID - levelTabs.Count));
        SetPage(currentPage - 1);
        if (!isLastPage) nextButton?.SceneObject.SetActive(true);
        if (currentPage == 1) prevButton?.SceneObject.SetActive(false);
    }

    public void NextLevelsButton()
    {
        if (isLastPage) return;
        RefreshLevelData(startID + levelTabs.Count);
        SetPage(currentPage + 1);
        if (isLastPage) nextButton?.SceneObject.SetActive(false);
        if (currentPage > 1) prevButton?.SceneObject.SetActive(true);
    }

    public void BackButtonEvent()
    {
        Hide();
        mainMenu?.Show();
    }

    /// <summary>After a removal: the same page again; the page number and the previous button stay.</summary>
    public void RefreshTableAfterRemoveItem()
    {
        RefreshLevelData(startID);
        if (isLastPage) nextButton?.SceneObject.SetActive(false);
    }

    public void CreateLevelButtonEvent() => LevelManager.Instance?.CreateNewLevel();

    private void SetPage(int page)
    {
        currentPage = page;
        if (pageLabel != null) pageLabel.Text = page.ToString(CultureInfo.InvariantCulture);
    }
}
